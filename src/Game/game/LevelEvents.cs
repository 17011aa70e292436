namespace Arcstar.Game;

/// <summary>
/// The level and stage events: their names and their parameters, built in the order the services receive them.
/// Level and stage events go to the primary service and flush; "level_end" is an app event with value 0.
/// </summary>
public static class LevelEvents
{
    public const string LevelStart = "level_start";
    public const string StageStart = "stage_start";
    public const string StageFinish = "stage_finish";
    public const string LevelFinish = "level_finish";
    public const string LevelEnd = "level_end";
    public const string VideoAdsStarted = "video_ads_started";
    public const string VideoAdsWatch = "video_ads_watch";

    public const string Win = "win";
    public const string Lose = "lose";

    public static Dictionary<string, object> ForLevelStart(LevelReport level) => new()
    {
        ["level_name"] = level.LevelName,
        ["level_number"] = level.LevelNumber,
        ["level_type"] = level.LevelType,
        ["level_count"] = level.LevelCount,
        ["level_loop"] = level.LevelLoop,
    };

    public static Dictionary<string, object> ForStageStart(LevelReport level, int stage) => new()
    {
        ["level_name"] = level.LevelName,
        ["level_number"] = level.LevelNumber,
        ["stage_number"] = stage,
        ["level_type"] = level.LevelType,
        ["level_count"] = level.LevelCount,
        ["level_loop"] = level.LevelLoop,
    };

    /// <summary>"stage_finish": <paramref name="stageTime"/> is the stage's play timer, reported in whole seconds.</summary>
    public static Dictionary<string, object> ForStageFinish(LevelReport level, int stage, float stageTime, string result)
    {
        Dictionary<string, object> p = ForStageStart(level, stage);
        p["time"] = LevelTimers.WholeSeconds(stageTime);
        p["result"] = result;
        return p;
    }

    /// <summary>"level_finish": <paramref name="levelTime"/> is the level's play timer, reported in whole seconds.</summary>
    public static Dictionary<string, object> ForLevelFinish(LevelReport level, float levelTime, string result)
    {
        Dictionary<string, object> p = ForLevelStart(level);
        p["time"] = LevelTimers.WholeSeconds(levelTime);
        p["result"] = result;
        return p;
    }

    /// <summary>The app event "level_end": the report number, the stage counter (5 on a win) and the outcome.</summary>
    public static Dictionary<string, object> ForLevelEnd(LevelReport level, int stage, string result) => new()
    {
        ["num"] = level.LevelNumber,
        ["stage"] = stage,
        ["case"] = result,
    };

    /// <summary>The interstitial before a restart after a loss: "start" when it began, "watched" when it was closed.</summary>
    public static Dictionary<string, object> ForRestartInterstitial(string result) => new()
    {
        ["ad_type"] = "interstitial",
        ["placement"] = "not_second_changes_btn",
        ["result"] = result,
    };
}
