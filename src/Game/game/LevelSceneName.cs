using System.Globalization;

namespace Arcstar.Game;

/// <summary>
/// What the game reads from the name of a level scene: its level number, the name and number reported to
/// analytics, and its world. The bonus marker "(b)" is matched as written, the boss marker "(boss)" in any case.
/// </summary>
public static class LevelSceneName
{
    /// <summary>The level number: "level_24(Boss)" gives 24, "level_4(b)" 4; 0 when the name holds no number.</summary>
    public static int LevelNumber(string sceneName)
    {
        string number = Strip(sceneName.Replace("level_", "", StringComparison.Ordinal));
        return int.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    /// <summary>The name without its markers: "level_24(Boss)" gives "level_24".</summary>
    public static string ReportName(string sceneName) => Strip(sceneName);

    /// <summary>The report name without "level_", as text: "level_24(Boss)" gives "24".</summary>
    public static string ReportNumber(string sceneName) =>
        ReportName(sceneName).Replace("level_", "", StringComparison.Ordinal);

    /// <summary>The world of the running scene: above 36 is 3, above 24 is 2, above 12 is 1, otherwise 0.</summary>
    public static int WorldOf(string sceneName) => WorldOfLevel(LevelNumber(sceneName));

    public static int WorldOfLevel(int levelNumber) => levelNumber switch
    {
        > 36 => 3,
        > 24 => 2,
        > 12 => 1,
        _ => 0,
    };

    private static string Strip(string name) =>
        name.Replace("(b)", "", StringComparison.Ordinal).Replace("(boss)", "", StringComparison.OrdinalIgnoreCase);
}
