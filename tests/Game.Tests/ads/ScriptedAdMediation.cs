/*
 * Stands in for the advert SDK without showing or loading anything. Calls from the game go into
 * one list stamped with the supplied game time, while the test raises the answers itself, so a
 * load stays unanswered until the test decides. This lets a test compare the times of repeated
 * loads with the failures it caused between them.
 */
using Arcstar.Platform.Adverts;

namespace Arcstar.Game.Tests.ads;

/// <summary>An advert SDK the test drives by hand: it writes down each call with its game time, and raises the callbacks it is told to.</summary>
internal sealed class ScriptedAdMediation(Func<double> gameTime) : IAdMediation
{
    /// <summary>
    /// In call order across both formats, banners and setup; the readiness queries are not
    /// recorded.
    /// </summary>
    public List<(string Call, double Time)> Calls { get; } = [];

    /// <summary>
    /// Set by the test alone: raising a loaded event does not turn these on.
    /// </summary>
    public bool RewardedReady { get; set; }
    public bool InterstitialReady { get; set; }

    // The back-off needs only the start and the loads' answers; the rest is never raised.
    public event Action<AdSdkConfiguration>? Initialized;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, int>? InterstitialLoadFailed;
    /// <summary>
    /// Empty accessors accept a handler and drop it, so subscribing works but nothing is kept to
    /// call.
    /// </summary>
    public event Action<string>? InterstitialDisplayed { add { } remove { } }
    public event Action<string>? InterstitialHidden { add { } remove { } }
    public event Action<string, int>? InterstitialFailedToDisplay { add { } remove { } }
    public event Action<string>? RewardedLoaded;
    public event Action<string, int>? RewardedLoadFailed;
    public event Action<string>? RewardedDisplayed { add { } remove { } }
    public event Action<string>? RewardedHidden { add { } remove { } }
    public event Action<string, int>? RewardedFailedToDisplay { add { } remove { } }
    public event Action<string, AdReward>? RewardedRewardReceived { add { } remove { } }

    /// <summary>Game times of the loads of one format ("interstitial" or "rewarded").</summary>
    public List<double> LoadTimes(string format) => [.. Calls.Where(c => c.Call == "load " + format).Select(c => c.Time)];

    /// <summary>
    /// Answers the game's Initialize call, which by itself only records; until this runs, no
    /// subscriber hears that the SDK is ready.
    /// </summary>
    public void Start() => Initialized?.Invoke(new AdSdkConfiguration("key"));
    public void InterstitialFails() => InterstitialLoadFailed?.Invoke("unit", AdErrorCodes.NoFill);
    public void RewardedFails() => RewardedLoadFailed?.Invoke("unit", AdErrorCodes.NoFill);
    public void RewardedLoads() => RewardedLoaded?.Invoke("unit");
    public void InterstitialLoads() => InterstitialLoaded?.Invoke("unit");

    public void SetSdkKey(string sdkKey) => Record("key");
    public void Initialize() => Record("initialize");
    public void CreateBanner(string adUnitId) => Record("create banner");
    public void SetBannerBackgroundColor(string adUnitId, Rgba colour) => Record("banner colour");
    public void ShowBanner(string adUnitId) => Record("show banner");
    public void HideBanner(string adUnitId) => Record("hide banner");
    public void LoadInterstitial(string adUnitId) => Record("load interstitial");
    public bool IsInterstitialReady(string adUnitId) => InterstitialReady;
    public void ShowInterstitial(string adUnitId) => Record("show interstitial");
    public void LoadRewarded(string adUnitId) => Record("load rewarded");
    public bool IsRewardedReady(string adUnitId) => RewardedReady;
    public void ShowRewarded(string adUnitId) => Record("show rewarded");

    /// <summary>
    /// Reads the clock at the moment of the call. The text matters: LoadTimes finds its entries by
    /// "load " plus the format.
    /// </summary>
    private void Record(string call) => Calls.Add((call, gameTime()));
}
