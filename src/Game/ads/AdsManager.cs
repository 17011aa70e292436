namespace Arcstar.Game;

/// <summary>
/// The game's one contact with the advert layer, on the main camera. This build has no advert layer behind it yet,
/// so it answers honestly that nothing is ready: no rewarded video (each offer takes its "no video" path, and the
/// second chance restarts the level), no interstitial. The screens' calls, events and callbacks are already the ones
/// the advert layer will serve.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public const string FreeCoinsPlacement = "free_money_btn";
    public const string MultipliedCoinsPlacement = "bonus_x5";
    public const string SkipStagePlacement = "skip_level_btn";
    public const string SecondChancePlacement = "second_changes_btn";

    private GameController? _level;

    /// <summary>The interstitial that was shown has been closed (argument: the ad unit).</summary>
    public event Action<string>? InterstitialHidden;

    /// <summary>The interstitial that was to be shown could not be (arguments: the ad unit, the error code).</summary>
    public event Action<string, int>? InterstitialFailedToDisplay;

    /// <summary>
    /// Whether an interstitial is loaded. Nothing loads one until the advert layer exists; tests set it to follow the
    /// screens' advert paths.
    /// </summary>
    internal bool InterstitialLoaded { get; set; }

    public static AdsManager? Of(Scene scene) => scene.FindWithTag(SceneNames.MainCameraTag)?.GetComponent<AdsManager>();

    /// <summary>Whether a rewarded video is ready: never, in this build.</summary>
    public bool IsRewardedReady() => false;

    /// <summary>Shows an interstitial when one is loaded and reports whether it did; it neither asks nor restarts the pacer.</summary>
    public bool ShowInterstitial(string placement)
    {
        if (!InterstitialLoaded)
        {
            Level?.Analytics.SendEvent(AdvertEvents.Available, AdvertEvents.ForAdvert(AdvertEvents.Interstitial, placement, AdvertEvents.NotAvailable), false);
            return false;
        }
        InterstitialLoaded = false;
        Level?.Analytics.SendAppEvent(AdvertEvents.InterstitialView, 0, null);
        Level?.Analytics.SendEvent(AdvertEvents.Available, AdvertEvents.ForAdvert(AdvertEvents.Interstitial, placement, AdvertEvents.Success), false);
        Level?.PauseMusic();
        return true;
    }

    /// <summary>The advert layer's callback: the interstitial on screen was closed.</summary>
    public void OnInterstitialHidden(string adUnit)
    {
        Level?.ResumeMusic();
        InterstitialHidden?.Invoke(adUnit);
    }

    /// <summary>The advert layer's callback: the interstitial could not be shown.</summary>
    public void OnInterstitialFailedToDisplay(string adUnit, int errorCode)
    {
        Level?.ResumeMusic();
        InterstitialFailedToDisplay?.Invoke(adUnit, errorCode);
    }

    /// <summary>The shop pages' free-coins button: with no video ready, no coins are given.</summary>
    public void ShowFreeCoinsOffer() => NoVideo(FreeCoinsPlacement);

    /// <summary>The win window's multiplied claim: with no video ready, the window stays as it is.</summary>
    public void ShowMultipliedCoinsOffer() => NoVideo(MultipliedCoinsPlacement);

    /// <summary>The lobby's skip-stage button: with no video ready, nothing is skipped.</summary>
    public void ShowSkipStageOffer() => NoVideo(SkipStagePlacement);

    /// <summary>The second-chance button: with no video ready, the level restarts at once.</summary>
    public void ShowSecondChanceOffer()
    {
        NoVideo(SecondChancePlacement);
        Level?.Levels.Restart();
    }

    private GameController? Level => _level ??= GetComponent<GameController>();

    private void NoVideo(string placement) =>
        Level?.Analytics.SendEvent(AdvertEvents.Available, AdvertEvents.ForAdvert(AdvertEvents.Rewarded, placement, AdvertEvents.NotAvailable), false);
}
