using System.Globalization;

namespace Arcstar.Game;

/// <summary>The game's built-in settings, fixed at start, and the naming rule of the level scenes.</summary>
public static class BuildSettings
{
    /// <summary>Number of levels in the catalogue.</summary>
    public const int MaxLevel = 48;

    /// <summary>Past <see cref="MaxLevel"/> the counter goes back by this much, so play continues at level 13.</summary>
    public const int LevelLoop = 36;

    /// <summary>Name of the save file in the data directory; stored games depend on it.</summary>
    public const string SaveFileName = "zephyr_relase";

    /// <summary>
    /// The developer build switch of a running game (set by --dev at start): developer console, developer keys and
    /// the stored adverts switch. It lives in the engine's <see cref="StartOptions"/>, so engines side by side never share it.
    /// </summary>
    public static bool DeveloperBuild(Engine engine) => StartOptions.Of(engine).DeveloperBuild;

    private static readonly int[] BonusLevels = [4, 8, 16, 20, 28, 32, 40, 44];
    private static readonly int[] BossLevels = [12, 24, 36, 48];

    /// <summary>
    /// The scene name of level <paramref name="level"/>: "level_N", with "(b)" for bonus and "(Boss)" for boss levels.
    /// The rule is a list, not a modulo test, so numbers outside the catalogue never get a suffix.
    /// </summary>
    public static string SceneOfLevel(int level)
    {
        string name = "level_" + level.ToString(CultureInfo.InvariantCulture);
        if (Array.IndexOf(BonusLevels, level) >= 0) return name + "(b)";
        if (Array.IndexOf(BossLevels, level) >= 0) return name + "(Boss)";
        return name;
    }

    /// <summary>The level number the counter plays: past <see cref="MaxLevel"/> it goes back by <see cref="LevelLoop"/> until it fits.</summary>
    public static int LoopedLevel(int counter) => (int)(counter - (long)LevelLoop * PassesBack(counter));

    /// <summary>The scene a level counter plays (the rule of the next-level load and of the start-up loader).</summary>
    public static string SceneForCounter(int counter) => SceneOfLevel(LoopedLevel(counter));

    /// <summary>Which pass through the catalogue the counter is on: 1 up to 48, 2 from 49 to 84, 3 from 85 to 120...</summary>
    public static int LoopCount(int counter) => (int)(1 + PassesBack(counter));

    /// <summary>The scene of a bonus scene number: "BonusLevel_" and the number.</summary>
    public static string BonusSceneName(int number) => "BonusLevel_" + number.ToString(CultureInfo.InvariantCulture);

    // How many times the loop takes LevelLoop off the counter, computed rather than counted so any counter is cheap.
    private static long PassesBack(int counter) =>
        counter > MaxLevel ? ((long)counter - MaxLevel + LevelLoop - 1) / LevelLoop : 0;
}
