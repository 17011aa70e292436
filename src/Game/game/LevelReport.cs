namespace Arcstar.Game;

/// <summary>The level fields that several events carry, taken when the event is sent.</summary>
public sealed class LevelReport
{
    private LevelReport(string levelName, string levelNumber, string levelType, int levelCount, int levelLoop)
    {
        level_name = levelName;
        level_number = levelNumber;
        level_type = levelType;
        level_count = levelCount;
        level_loop = levelLoop;
    }

    /// <summary>The scene name without its markers, such as "level_12".</summary>
    public string level_name { get; }

    /// <summary>The report name without "level_", as text: "12".</summary>
    public string level_number { get; }

    /// <summary>"bonus", else "boss", else "normal".</summary>
    public string level_type { get; }

    /// <summary>Level scenes started so far, this one included.</summary>
    public int level_count { get; }

    /// <summary>The pass through the catalogue.</summary>
    public int level_loop { get; }

    /// <summary>
    /// The fields of the running level: its scene name, the controller's <c>BonusLevel</c> and <c>BossLevel</c>
    /// flags, its <c>_levelCountForAds</c> and its level counter <c>_currLevel</c>.
    /// </summary>
    public static LevelReport of(string sceneName, bool bonusLevel, bool bossLevel, int levelCountForAds, int currLevel) =>
        new(LevelSceneName.getReportName(sceneName),
            LevelSceneName.getReportNumber(sceneName),
            bonusLevel ? "bonus" : bossLevel ? "boss" : "normal",
            levelCountForAds,
            StaticSetting.getLoopCount(currLevel));
}
