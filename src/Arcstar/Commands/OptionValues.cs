/*
 * Makes the command line's valued options, each a factory returning an Option whose CustomParser
 * turns the option's text into a checked value. The numeric parsers use the invariant culture, so
 * the user's locale does not change what is accepted. A parser that refuses its text records an
 * error with AddError; the value it then returns carries no meaning. The nullable options yield
 * null when left out, which lets PlayCommand.Configure tell "not given" from a given default.
 * AdModes is shared: the --ads parser, its help and its error read it, and so does the header of a
 * recording.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Arcstar.Game;
using Arcstar.Platform.Adverts;

namespace Arcstar.Commands;

/// <summary>
/// The root command's valued options, each with a parser whose error names the option and the values it takes
/// (rather than the parser's own message, which names .NET types).
/// </summary>
internal static class OptionValues
{
    /// <summary>The longest run --max-seconds and --at may ask for: a day.</summary>
    public const double MaxSeconds = 86_400;

    /// <summary>
    /// Both limits are inclusive and apply to each side on its own, so 64x8192 passes and 63x960
    /// does not.
    /// </summary>
    public const int MinWindow = 64;
    public const int MaxWindow = 8192;

    /// <summary>
    /// zeroAllowed sets the lower bound: --at may be 0, the start of the run, while --max-seconds
    /// must be above it.
    /// </summary>
    public static Option<double?> Seconds(string name, string description, bool zeroAllowed) => new(name)
    {
        Description = description,
        HelpName = "SECONDS",
        CustomParser = r =>
        {
            string text = Token(r);
            // The Float style takes a sign, an exponent and outer spaces, so "1e3" is 1000, but no
            // thousands separator, so "1,5" fails. It also parses "NaN" and "Infinity", which
            // IsFinite turns away. 86400 itself is accepted.
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) &&
                double.IsFinite(v) && (zeroAllowed ? v >= 0 : v > 0) && v <= MaxSeconds)
                return v;
            r.AddError($"{name} takes a number of seconds {(zeroAllowed ? "from 0" : "above 0")} up to {MaxSeconds.ToString(CultureInfo.InvariantCulture)} (got '{text}')");
            return null;
        },
    };

    public static Option<ulong?> Seed(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = r =>
        {
            string text = Token(r);
            // NumberStyles.None takes digits alone: "-1", "+5" and " 7" are refused.
            // 18446744073709551615 is the largest seed; one more overflows and TryParse returns
            // false.
            if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong v)) return v;
            r.AddError($"{name} takes a whole number from 0 to {ulong.MaxValue} (got '{text}')");
            return null;
        },
    };

    public static Option<int?> Stage(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = r =>
        {
            string text = Token(r);
            // This checks the number alone; that a stage also needs --scene is checked later, in
            // LaunchOptions.Validate.
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v is >= 1 and <= StageFlow.LastStage) return v;
            r.AddError($"{name} takes a stage number from 1 to {StageFlow.LastStage} (got '{text}')");
            return null;
        },
    };

    public static Option<(int Width, int Height)?> Window(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "WIDTHxHEIGHT",
        CustomParser = r =>
        {
            string text = Token(r);
            if (ParseWindow(text) is { } size) return size;
            r.AddError($"{name} takes WIDTHxHEIGHT in pixels, each from {MinWindow} to {MaxWindow}, such as 540x960 (got '{text}')");
            return null;
        },
    };

    /// <summary>"540x960" as a size within the window limits, or null.</summary>
    public static (int Width, int Height)? ParseWindow(string text)
    {
        // Lower-casing first lets "540X960" through. "540" splits into one part and "540x960x2"
        // into three, so both give null, as does "540 x 960", because the digits-only style
        // refuses spaces.
        string[] parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) &&
            w is >= MinWindow and <= MaxWindow && h is >= MinWindow and <= MaxWindow
                ? (w, h)
                : null;
    }

    /// <summary>The advert stand-in's behaviours, by the names the option takes.</summary>
    public static readonly IReadOnlyList<(string Name, DesktopAdMode Mode)> AdModes =
    [
        ("fill", DesktopAdMode.Fill), ("nofill", DesktopAdMode.NoFill), ("fail", DesktopAdMode.Fail),
        ("slow", DesktopAdMode.Slow), ("early", DesktopAdMode.Early), ("off", DesktopAdMode.Off),
    ];

    public static Option<DesktopAdMode?> Ads(string name, string description) => new(name)
    {
        Description = description,
        HelpName = string.Join('|', AdModes.Select(m => m.Name)),
        CustomParser = r =>
        {
            string text = Token(r);
            // The match is exact and case-sensitive: "nofill" is found, "NoFill" is an error.
            foreach ((string n, DesktopAdMode mode) in AdModes)
                if (n == text) return mode;
            r.AddError($"{name} takes one of {string.Join(", ", AdModes.Select(m => m.Name))} (got '{text}')");
            return null;
        },
    };

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, <paramref name="fallback"/> when left out; without one the option is required.</summary>
    public static Option<int> Count(string name, string description, int? fallback, int min, int max)
    {
        // Unlike the factories above, this one yields a plain int, so absence is handled by
        // Required or a default instead of null.
        var option = new Option<int>(name)
        {
            Description = description,
            HelpName = "N",
            Required = fallback is null,
            CustomParser = r =>
            {
                string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max) return v;
                r.AddError($"{name} takes a whole number from {min} to {max} (got '{Cli.Printable(text)}')");
                // An int has to be returned even on failure; the error just added is what marks
                // the value as bad.
                return fallback ?? min;
            },
        };
        if (fallback is { } f) option.DefaultValueFactory = _ => f;
        return option;
    }

    /// <summary>
    /// With no token the text is empty, which the parsers here refuse like other bad text, so the
    /// message ends in (got '').
    /// </summary>
    private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
}
