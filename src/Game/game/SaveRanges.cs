using System.Globalization;

namespace Arcstar.Game;

/// <summary>
/// The values the game accepts for the save record's members, by their names in the file. Tools that change a save
/// file refuse anything else; a value outside these that the game reads anyway is set back when it loads.
/// Members not listed take any value of their kind.
/// </summary>
public static class SaveRanges
{
    private static readonly Dictionary<string, (int Min, int Max)> Integers = new(StringComparer.Ordinal)
    {
        ["life"] = (0, int.MaxValue),
        ["money"] = (0, int.MaxValue),
        ["currLevel"] = (1, int.MaxValue),
        ["loadThisStageForAds"] = (0, 4),
        ["currSkinPers"] = (0, Save.SkinCount - 1),
        ["currSkinTrail"] = (0, Save.SkinCount - 1),
        ["levelCountForAds"] = (0, int.MaxValue),
    };

    /// <summary>The member holding the UTC tick count of the rating window's last dismissal, as decimal text.</summary>
    public const string RatingTimeMember = "timeToCloseStar";

    /// <summary>The range of an integer member, or null when any 32-bit value is accepted.</summary>
    public static (int Min, int Max)? RangeOf(string member) =>
        Integers.TryGetValue(member, out (int Min, int Max) r) ? r : null;

    /// <summary>Null when the game accepts <paramref name="value"/> for <paramref name="member"/>, otherwise what it accepts.</summary>
    public static string? Refusal(string member, int value)
    {
        if (RangeOf(member) is not (int min, int max) || value >= min && value <= max) return null;
        return max == int.MaxValue
            ? $"{member} takes a whole number of at least {min}"
            : $"{member} takes a whole number from {min} to {max}";
    }

    /// <summary>Null when the game accepts <paramref name="value"/> for the text member <paramref name="member"/>, otherwise what it accepts.</summary>
    public static string? Refusal(string member, string value)
    {
        if (member != RatingTimeMember || value.Length == 0 || IsTickCount(value)) return null;
        return $"{member} takes nothing (never dismissed) or a UTC tick count, a whole number from 0 to {DateTime.MaxValue.Ticks}";
    }

    private static bool IsTickCount(string text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long ticks) && ticks <= DateTime.MaxValue.Ticks;
}
