namespace Arcstar.Game;

/// <summary>The game's built-in settings, fixed at start.</summary>
public static class StaticSetting
{
    /// <summary>Number of levels in the catalogue.</summary>
    public const int MaxLevel = 48;

    /// <summary>Past <see cref="MaxLevel"/> the counter goes back by this much, so play continues at level 13.</summary>
    public const int LevelLoop = 36;

    /// <summary>Name of the save file in the data directory.</summary>
    public const string GameFileName = "zephyr_relase";

    /// <summary>Developer build switch (set by --dev at start): developer console, developer keys and the stored adverts switch.</summary>
    public static bool DevMenuEnable { get; set; }

    private static readonly int[] BonusLevels = [4, 8, 16, 20, 28, 32, 40, 44];
    private static readonly int[] BossLevels = [12, 24, 36, 48];

    /// <summary>The scene name of level <paramref name="num"/>: "level_N", with "(b)" for bonus and "(Boss)" for boss levels.</summary>
    public static string getLevelName(int num)
    {
        string name = "level_" + num.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Array.IndexOf(BonusLevels, num) >= 0) return name + "(b)";
        if (Array.IndexOf(BossLevels, num) >= 0) return name + "(Boss)";
        return name;
    }
}
