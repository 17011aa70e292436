namespace Arcstar.Game;

/// <summary>The level fields that several events carry, taken when the event is sent.</summary>
public sealed class LevelReport
{
    private LevelReport(string levelName, string levelNumber, string levelType, int levelCount, int levelLoop)
    {
        LevelName = levelName;
        LevelNumber = levelNumber;
        LevelType = levelType;
        LevelCount = levelCount;
        LevelLoop = levelLoop;
    }

    /// <summary>"level_name": the scene name without its markers, such as "level_12".</summary>
    public string LevelName { get; }

    /// <summary>"level_number": the report name without "level_", as text: "12".</summary>
    public string LevelNumber { get; }

    /// <summary>"level_type": "bonus", else "boss", else "normal".</summary>
    public string LevelType { get; }

    /// <summary>"level_count": level scenes started so far, this one included.</summary>
    public int LevelCount { get; }

    /// <summary>"level_loop": the pass through the catalogue.</summary>
    public int LevelLoop { get; }

    /// <summary>The fields of the running level: its scene name, its kind, its level starts and its level counter.</summary>
    public static LevelReport Of(string sceneName, bool bonusLevel, bool bossLevel, int levelStarts, int levelCounter) =>
        new(LevelSceneName.ReportName(sceneName),
            LevelSceneName.ReportNumber(sceneName),
            bonusLevel ? "bonus" : bossLevel ? "boss" : "normal",
            levelStarts,
            BuildSettings.LoopCount(levelCounter));
}
