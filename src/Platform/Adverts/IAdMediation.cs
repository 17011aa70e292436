namespace Arcstar.Platform.Adverts;

/// <summary>
/// The ad-mediation SDK: it starts with an account key, shows a banner at the bottom centre of the window, and loads
/// and shows full-window interstitials and rewarded videos by ad unit identifier.
/// <para>Every call is made on the main thread. The callbacks never run inside the call that caused them: the SDK
/// queues them and delivers them at the start of a frame, after input is read and before any behaviour runs (step 1),
/// in the order they happened. Each callback takes any number of subscribers, added and removed as delegates (an
/// object's routine), called in the order they were added; one that throws is reported and the others still run.
/// A rewarded video reports its reward before it reports that it was hidden.</para>
/// </summary>
public interface IAdMediation
{
    /// <summary>The account's SDK key; given before <see cref="Initialize"/>.</summary>
    void SetSdkKey(string sdkKey);

    /// <summary>Starts the SDK; <see cref="Initialized"/> follows for every call, also once it has started before.</summary>
    void Initialize();

    event Action<AdSdkConfiguration>? Initialized;

    /// <summary>Makes the banner of an ad unit at the bottom centre of the window, hidden until shown. Making it again keeps the one there is.</summary>
    void CreateBanner(string adUnitId);

    void SetBannerBackgroundColor(string adUnitId, Rgba colour);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    /// <summary>Asks for an interstitial; a request while one is loading or loaded is ignored.</summary>
    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    /// <summary>Shows the loaded interstitial; one that is not ready reports a failed display.</summary>
    void ShowInterstitial(string adUnitId);

    event Action<string>? InterstitialLoaded;

    /// <summary>The load failed: the ad unit and an error code (<see cref="AdErrorCodes"/>).</summary>
    event Action<string, int>? InterstitialLoadFailed;

    event Action<string>? InterstitialDisplayed;

    event Action<string>? InterstitialHidden;

    event Action<string, int>? InterstitialFailedToDisplay;

    /// <summary>Asks for a rewarded video; a request while one is loading or loaded is ignored.</summary>
    void LoadRewarded(string adUnitId);

    bool IsRewardedReady(string adUnitId);

    /// <summary>Shows the loaded rewarded video; one that is not ready reports a failed display.</summary>
    void ShowRewarded(string adUnitId);

    event Action<string>? RewardedLoaded;

    event Action<string, int>? RewardedLoadFailed;

    event Action<string>? RewardedDisplayed;

    event Action<string>? RewardedHidden;

    event Action<string, int>? RewardedFailedToDisplay;

    /// <summary>The video on screen has run to its end: the ad unit and the reward its account set.</summary>
    event Action<string, AdReward>? RewardedRewardReceived;
}
