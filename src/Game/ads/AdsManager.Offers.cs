using Arcstar.Platform.Adverts;

namespace Arcstar.Game;

/// <summary>
/// The rewarded offers: free coins (the shop), the multiplied level reward (the win window), the stage skip (the
/// lobby) and the second chance (the second-chance window). Each checks that a video is ready, shows it and listens
/// for its reward and its close; a reward only sets a flag on the controller (or the UI), which acts on it in its next
/// frame, and restarts the interstitial pacing. The free coins, the multiplied reward and the second chance keep a
/// state of their own per press, so that a reward counts only for the video that press showed.
/// </summary>
public sealed partial class AdsManager
{
    private readonly List<Action<string, AdReward>> _rewardRoutines = [];
    private readonly List<Action<string>> _hiddenRoutines = [];
    private readonly List<Action<string>> _displayedRoutines = [];

    /// <summary>The shop's free coins: 300 coins a second after a video watched to its end.</summary>
    public void ShowFreeCoinsOffer()
    {
        var offer = new OfferState();
        if (!StartOffer(FreeCoinsPlacement, offer, Reward, Closed)) return;

        void Reward(string adUnitId, AdReward reward)
        {
            if (offer.Started)
            {
                // Unlike the other offers this one leaves its close routine listening, so the close that follows a
                // paid-out video is reported as well (and asks for a video once more).
                StopListening(Reward);
                InterstitialPacer.Showed(Engine);
                if (_level is not null)
                {
                    _level.Rewards.FreeCoinsShown = true;
                    _level.Rewards.GrantFreeCoins();
                }
                Granted(AdvertEvents.FreeCoinsGranted, FreeCoinsPlacement);
                offer.Started = false;
            }
            _level?.ResumeMusic();
        }

        void Closed(string adUnitId)
        {
            offer.Started = false;
            StopListening(Reward);
            StopListening(Closed);
            Canceled(FreeCoinsPlacement);
        }
    }

    /// <summary>The win window's multiplied claim: the level's coins × 3 (× 5 on a bonus level), claimed in the next frame.</summary>
    public void ShowMultipliedCoinsOffer()
    {
        var offer = new OfferState();
        if (!StartOffer(MultipliedCoinsPlacement, offer, Reward, Closed)) return;

        void Reward(string adUnitId, AdReward reward)
        {
            if (offer.Started)
            {
                StopListening(Reward);
                StopListening(Closed);
                InterstitialPacer.Showed(Engine);
                _level?.Rewards.GrantCoinMultiplier();
                Granted(AdvertEvents.MultipliedCoinsGranted, MultipliedCoinsPlacement);
                offer.Started = false;
            }
            _level?.ResumeMusic();
        }

        // Closed without the reward: the window stays as it was.
        void Closed(string adUnitId)
        {
            offer.Started = false;
            StopListening(Reward);
            StopListening(Closed);
            Canceled(MultipliedCoinsPlacement);
        }
    }

    /// <summary>
    /// The lobby's skip: the stage is won a second after a video watched to its end. The button goes for the rest of
    /// the stage whether the video paid out or not.
    /// </summary>
    public void ShowSkipStageOffer()
    {
        if (!StartOffer(SkipStagePlacement, null, Reward, Closed)) return;

        void Reward(string adUnitId, AdReward reward)
        {
            Engine.Log.Info("RewardEvent:" + adUnitId);
            StopListening(Reward);
            StopListening(Closed);
            InterstitialPacer.Showed(Engine);
            Granted(AdvertEvents.StageSkipGranted, SkipStagePlacement, andLoad: false);
            _level?.Ui?.RemoveSkipButton();
            _level?.Rewards.GrantStageSkip();
            _sdk.LoadRewarded(RewardedAdUnitId);
            _level?.ResumeMusic();
        }

        void Closed(string adUnitId)
        {
            Engine.Log.Info("close:" + adUnitId);
            StopListening(Reward);
            StopListening(Closed);
            _sdk.LoadRewarded(RewardedAdUnitId);
            _level?.Ui?.RemoveSkipButton();
            _level?.ResumeMusic();
            SendRewarded(AdvertEvents.Watch, SkipStagePlacement, AdvertEvents.Canceled);
        }
    }

    /// <summary>
    /// The second chance: a video watched to its end replays the lost stage; without a video, or closed early, the
    /// level restarts from its first stage. While the video is on screen the lose window's countdown restarts nothing.
    /// </summary>
    public void ShowSecondChanceOffer()
    {
        var offer = new OfferState();
        if (!StartOffer(SecondChancePlacement, offer, Reward, Closed, Opened))
        {
            _level?.Levels.Restart();
            return;
        }

        void Opened(string adUnitId) => _level?.Rewards.SecondChanceShown();

        void Reward(string adUnitId, AdReward reward)
        {
            if (offer.Started)
            {
                StopListening(Reward);
                StopListening(Closed);
                StopListening(Opened, displayed: true);
                _level?.Analytics.SendAppEvent(AdvertEvents.RewardedVideo, 0, null);
                _level?.Analytics.SendAppEvent(AdvertEvents.SecondChanceGranted, 0, null);
                SendRewarded(AdvertEvents.Watch, SecondChancePlacement, AdvertEvents.Watched);
                InterstitialPacer.Showed(Engine);
                _level?.Rewards.GrantSecondChance();
                _sdk.LoadRewarded(RewardedAdUnitId);
                offer.Started = false;
            }
            _level?.ResumeMusic();
        }

        void Closed(string adUnitId)
        {
            StopListening(Reward);
            StopListening(Closed);
            StopListening(Opened, displayed: true);
            _sdk.LoadRewarded(RewardedAdUnitId);
            SendRewarded(AdvertEvents.Watch, SecondChancePlacement, AdvertEvents.Canceled);
            _level?.ResumeMusic();
            _level?.Levels.Restart();
            offer.Started = false;
        }
    }

    /// <summary>
    /// The start every offer shares: without a video, "not available" and a request for one; with one, the video
    /// shows, the offer's routines listen, and "started" then "available" are reported.
    /// </summary>
    private bool StartOffer(string placement, OfferState? offer, Action<string, AdReward> reward, Action<string> closed, Action<string>? opened = null)
    {
        if (!_sdk.IsRewardedReady(RewardedAdUnitId))
        {
            SendRewarded(AdvertEvents.Available, placement, AdvertEvents.NotAvailable);
            _sdk.LoadRewarded(RewardedAdUnitId);
            return false;
        }
        if (offer is not null) offer.Started = true;
        _level?.PauseMusic();
        _sdk.ShowRewarded(RewardedAdUnitId);
        Listen(reward);
        Listen(closed);
        if (opened is not null) Listen(opened, displayed: true);
        SendRewarded(AdvertEvents.Started, placement, AdvertEvents.Start);
        SendRewarded(AdvertEvents.Available, placement, AdvertEvents.Success);
        return true;
    }

    /// <summary>A reward granted: the two app events, "watched", and (unless the offer does it later) a new video asked for.</summary>
    private void Granted(string appEvent, string placement, bool andLoad = true)
    {
        _level?.Analytics.SendAppEvent(AdvertEvents.RewardedVideo, 0, null);
        _level?.Analytics.SendAppEvent(appEvent, 0, null);
        SendRewarded(AdvertEvents.Watch, placement, AdvertEvents.Watched);
        if (andLoad) _sdk.LoadRewarded(RewardedAdUnitId);
    }

    /// <summary>A video closed without (or, for the free coins, after) its reward.</summary>
    private void Canceled(string placement)
    {
        _sdk.LoadRewarded(RewardedAdUnitId);
        _level?.ResumeMusic();
        SendRewarded(AdvertEvents.Watch, placement, AdvertEvents.Canceled);
    }

    private void SendRewarded(string name, string placement, string result) =>
        _level?.Analytics.SendEvent(name, AdvertEvents.ForAdvert(AdvertEvents.Rewarded, placement, result), false);

    private void Listen(Action<string, AdReward> routine)
    {
        _sdk.RewardedRewardReceived += routine;
        _rewardRoutines.Add(routine);
    }

    private void Listen(Action<string> routine, bool displayed = false)
    {
        if (displayed)
        {
            _sdk.RewardedDisplayed += routine;
            _displayedRoutines.Add(routine);
        }
        else
        {
            _sdk.RewardedHidden += routine;
            _hiddenRoutines.Add(routine);
        }
    }

    private void StopListening(Action<string, AdReward> routine)
    {
        _sdk.RewardedRewardReceived -= routine;
        _rewardRoutines.Remove(routine);
    }

    private void StopListening(Action<string> routine, bool displayed = false)
    {
        if (displayed)
        {
            _sdk.RewardedDisplayed -= routine;
            _displayedRoutines.Remove(routine);
        }
        else
        {
            _sdk.RewardedHidden -= routine;
            _hiddenRoutines.Remove(routine);
        }
    }

    /// <summary>
    /// At the scene's end: an offer whose video never came back (one that failed to display) would otherwise hear the
    /// next scene's video and grant its reward to a level that is gone.
    /// </summary>
    private void RemoveOfferRoutines()
    {
        foreach (Action<string, AdReward> r in _rewardRoutines) _sdk.RewardedRewardReceived -= r;
        foreach (Action<string> r in _hiddenRoutines) _sdk.RewardedHidden -= r;
        foreach (Action<string> r in _displayedRoutines) _sdk.RewardedDisplayed -= r;
        _rewardRoutines.Clear();
        _hiddenRoutines.Clear();
        _displayedRoutines.Clear();
    }

    /// <summary>One press of an offer: its video has been shown and has not yet paid out or closed.</summary>
    private sealed class OfferState
    {
        public bool Started;
    }
}
