namespace Arcstar.Game;

/// <summary>The advert events' names and parameters, in the order the analytics service receives them.</summary>
public static class AdvertEvents
{
    public const string Available = "video_ads_available";
    public const string Started = "video_ads_started";
    public const string Watch = "video_ads_watch";
    public const string InterstitialView = "interstitial_view";

    // App events of a granted reward: "rewarded_video" first, then the offer's own.
    public const string RewardedVideo = "rewarded_video";
    public const string FreeCoinsGranted = "video_free_money";
    public const string MultipliedCoinsGranted = "video_bonus_x5";
    public const string StageSkipGranted = "video_skip_level";
    public const string SecondChanceGranted = "video_second_changes";

    public const string Banner = "banner";
    public const string Interstitial = "interstitial";
    public const string Rewarded = "rewarded";

    public const string NotAvailable = "not_available";
    public const string Success = "success";
    public const string Start = "start";
    public const string Watched = "watched";
    public const string Canceled = "canceled";

    /// <summary>An interstitial the game started itself (after a win claim, before a restart): no "connection".</summary>
    public static Dictionary<string, object> ForInterstitial(string placement, string result) => new()
    {
        ["ad_type"] = Interstitial,
        ["placement"] = placement,
        ["result"] = result,
    };

    /// <summary>What the advert manager reports of a format and placement, with "connection" "1".</summary>
    public static Dictionary<string, object> ForAdvert(string adType, string placement, string result) => new()
    {
        ["ad_type"] = adType,
        ["placement"] = placement,
        ["result"] = result,
        ["connection"] = "1",
    };
}
