using Arcstar.Platform.Adverts;

namespace Arcstar.Game;

/// <summary>
/// The game's one contact with the ad-mediation SDK, on the main camera of every level. It starts the SDK, shows the
/// banner, keeps one interstitial and one rewarded video loaded, retries failed loads after 2, 4, 8 ... seconds (one
/// counter for both formats, cleared by a load of either), shows interstitials when asked, and runs the rewarded
/// offers (<c>AdsManager.Offers.cs</c>). Everything it subscribed to the SDK, which outlives the scene, it removes
/// when the scene ends, and a retry still waiting ends with it.
/// </summary>
public sealed partial class AdsManager : Behaviour
{
    public const string FreeCoinsPlacement = "free_money_btn";
    public const string MultipliedCoinsPlacement = "bonus_x5";
    public const string SkipStagePlacement = "skip_level_btn";
    public const string SecondChancePlacement = "second_changes_btn";
    public const string BannerPlacementPrefix = "level_";
    private static readonly Rgba BannerBackground = new(1, 1, 1, 1);

    private IAdMediation _sdk = null!;
    private GameController? _level;
    private bool _off;

    /// <summary>The interstitial that was shown has been closed (argument: the ad unit).</summary>
    public event Action<string>? InterstitialHidden;

    /// <summary>The interstitial that was to be shown could not be (arguments: the ad unit, the error code).</summary>
    public event Action<string, int>? InterstitialFailedToDisplay;

    public string RewardedAdUnitId { get; private set; } = "";
    public string InterstitialAdUnitId { get; private set; } = "";
    public string BannerAdUnitId { get; private set; } = "";

    /// <summary>Failed loads in a row, of either format; the next retry waits 2 to this power seconds.</summary>
    public int RetryAttempt { get; private set; }

    /// <summary>Adverts switched off (the developer console's switch).</summary>
    public bool IsOff => _off;

    public static AdsManager? Of(Scene scene) => scene.FindWithTag(SceneNames.MainCameraTag)?.GetComponent<AdsManager>();

    protected override void OnCreate() => _sdk = Engine.GetSystem<AdServices>().Mediation;

    protected override void OnStart()
    {
        _level = GameController.Of(Scene);
        // The developer console's stored switch (kept by developer builds only) holds for every level it is on in.
        _off = _level?.Progress.AdsOff ?? false;
        if (!Engine.Content.Exists(AdvertAccount.ResourcePath))
        {
            // The executable refuses to start without it; a content folder made for a test may have none.
            Engine.Log.Warn("no advert account (ads.json) in the content folder: this level runs without adverts");
            return;
        }
        AdvertAccount account = AdvertAccount.Of(Engine.Content);
        RewardedAdUnitId = account.RewardedAdUnitId;
        InterstitialAdUnitId = account.InterstitialAdUnitId;
        BannerAdUnitId = account.BannerAdUnitId;
        _sdk.Initialized += OnSdkInitialized;
        _sdk.SetSdkKey(account.SdkKey);
        _sdk.Initialize();
    }

    protected override void OnDestroy()
    {
        _sdk.Initialized -= OnSdkInitialized;
        _sdk.InterstitialLoaded -= OnInterstitialLoaded;
        _sdk.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        _sdk.InterstitialFailedToDisplay -= OnInterstitialFailedToDisplay;
        _sdk.InterstitialHidden -= OnInterstitialHidden;
        _sdk.InterstitialDisplayed -= OnInterstitialDisplayed;
        _sdk.RewardedLoaded -= OnRewardedLoaded;
        _sdk.RewardedLoadFailed -= OnRewardedLoadFailed;
        _sdk.RewardedFailedToDisplay -= OnRewardedFailedToDisplay;
        RemoveOfferRoutines();
    }

    private void OnSdkInitialized(AdSdkConfiguration configuration)
    {
        Engine.Log.Info("KIVO SDK Initialized");
        if (!_off)
        {
            LoadRewarded();
            LoadInterstitial();
            ShowBanner();
        }
        _sdk.Initialized -= OnSdkInitialized;
    }

    /// <summary>
    /// Switches adverts off or back on and stores the choice. Off hides the banner at once; on shows nothing until the
    /// next level starts the SDK again.
    /// </summary>
    public void SetOff(bool off)
    {
        _off = off;
        if (off) _sdk.HideBanner(BannerAdUnitId);
        if (_level is null) return;
        _level.Progress.AdsOff = _off;
        _level.SaveGame();
    }

    public void ShowBanner()
    {
        _sdk.CreateBanner(BannerAdUnitId);
        _sdk.SetBannerBackgroundColor(BannerAdUnitId, BannerBackground);
        _sdk.ShowBanner(BannerAdUnitId);
        Engine.Log.Info("load banner");
        if (_level is not null)
            _level.Analytics.SendEvent(AdvertEvents.Watch, AdvertEvents.ForAdvert(AdvertEvents.Banner, BannerPlacementPrefix + _level.Analytics.Report.LevelNumber, AdvertEvents.Watched), false);
    }

    public void LoadInterstitial()
    {
        _sdk.InterstitialLoaded += OnInterstitialLoaded;
        _sdk.InterstitialLoadFailed += OnInterstitialLoadFailed;
        _sdk.InterstitialFailedToDisplay += OnInterstitialFailedToDisplay;
        _sdk.InterstitialHidden += OnInterstitialHidden;
        _sdk.InterstitialDisplayed += OnInterstitialDisplayed;
        _sdk.LoadInterstitial(InterstitialAdUnitId);
    }

    /// <summary>
    /// Shows the loaded interstitial and reports whether it did. It neither consults nor restarts the pacing: its
    /// callers do both. Nothing is loaded here when none is ready; the manager keeps one loading.
    /// </summary>
    public bool ShowInterstitial(string placement)
    {
        if (!_sdk.IsInterstitialReady(InterstitialAdUnitId))
        {
            _level?.Analytics.SendEvent(AdvertEvents.Available, AdvertEvents.ForAdvert(AdvertEvents.Interstitial, placement, AdvertEvents.NotAvailable), false);
            return false;
        }
        _level?.Analytics.SendAppEvent(AdvertEvents.InterstitialView, 0, null);
        _level?.Analytics.SendEvent(AdvertEvents.Available, AdvertEvents.ForAdvert(AdvertEvents.Interstitial, placement, AdvertEvents.Success), false);
        _sdk.ShowInterstitial(InterstitialAdUnitId);
        _level?.PauseMusic();
        return true;
    }

    private void OnInterstitialLoaded(string adUnitId) => RetryAttempt = 0;

    private void OnInterstitialLoadFailed(string adUnitId, int errorCode) => RetryLater(() => _sdk.LoadInterstitial(InterstitialAdUnitId));

    private void OnInterstitialFailedToDisplay(string adUnitId, int errorCode)
    {
        _sdk.LoadInterstitial(InterstitialAdUnitId);
        _level?.ResumeMusic();
        InterstitialFailedToDisplay?.Invoke(adUnitId, errorCode);
    }

    private void OnInterstitialHidden(string adUnitId)
    {
        _sdk.LoadInterstitial(InterstitialAdUnitId);
        _level?.ResumeMusic();
        InterstitialHidden?.Invoke(adUnitId);
    }

    private void OnInterstitialDisplayed(string adUnitId) => _level?.PauseMusic();

    /// <summary>One more failure in a row: the load is asked again after 2 to the count seconds of game time, unbounded.</summary>
    private void RetryLater(Action load)
    {
        RetryAttempt += 1;
        StartRoutine(After(MathF.Pow(2, RetryAttempt), load));
    }

    private static IEnumerator<Wait> After(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }
}
