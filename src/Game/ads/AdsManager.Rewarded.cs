namespace Arcstar.Game;

/// <summary>The rewarded video kept loaded: its load, its callbacks, and the readiness test that asks for one.</summary>
public sealed partial class AdsManager
{
    public void LoadRewarded()
    {
        Engine.Log.Info("load RewardAds");
        _sdk.RewardedLoaded += OnRewardedLoaded;
        _sdk.RewardedLoadFailed += OnRewardedLoadFailed;
        _sdk.RewardedFailedToDisplay += OnRewardedFailedToDisplay;
        _sdk.LoadRewarded(RewardedAdUnitId);
    }

    /// <summary>
    /// Whether a rewarded video is ready; when none is, one is asked for. The screens poll it once a second, so while
    /// nothing is ready a load is requested at least that often.
    /// </summary>
    public bool IsRewardedReady()
    {
        if (!_sdk.IsRewardedReady(RewardedAdUnitId)) _sdk.LoadRewarded(RewardedAdUnitId);
        return _sdk.IsRewardedReady(RewardedAdUnitId);
    }

    private void OnRewardedLoaded(string adUnitId)
    {
        Engine.Log.Info("ads Load +" + (_sdk.IsRewardedReady(RewardedAdUnitId) ? "True" : "False"));
        RetryAttempt = 0;
    }

    private void OnRewardedLoadFailed(string adUnitId, int errorCode)
    {
        Engine.Log.Info($"Rewarded ad failed to load:{adUnitId}-{errorCode}");
        RetryLater(() => _sdk.LoadRewarded(RewardedAdUnitId));
    }

    private void OnRewardedFailedToDisplay(string adUnitId, int errorCode)
    {
        Engine.Log.Info($"Rewarded ad failed to display:{adUnitId}-{errorCode}");
        _sdk.LoadRewarded(RewardedAdUnitId);
    }
}
