using System.Globalization;
using Arcstar.Platform.Input;

namespace Arcstar.Platform.Hosting;

public enum ScriptAction { Down, Move, Up, Key, Click, FocusOut, FocusIn, KeyDown, KeyUp, Pad, PadDown, PadUp, Stick, Window }

/// <summary>
/// One line of an input script. <see cref="Viewport"/> is the pointer's viewport point, the stick's position
/// (<see cref="ScriptAction.Stick"/>) or the window's size in pixels (<see cref="ScriptAction.Window"/>).
/// </summary>
public readonly record struct ScriptCommand(double Time, ScriptAction Action, Vec2 Viewport, Key Key, string? Path, int Line, GamepadButton Button = GamepadButton.None);

/// <summary>
/// A pointer, key and gamepad script, one command a line in time order, "#" starts a comment:
/// "T down VX [VY]", "T move VX [VY]", "T up", "T key NAME [down|up]", "T pad BUTTON [down|up]", "T stick SX SY",
/// "T window WxH", "T click PATH", "T focus out|in" (the window loses or regains the input focus).
/// T is seconds since the run started; VX and VY are viewport coordinates from 0 to 1 with y up (VY defaults to 0.5);
/// a key or button without down or up is pressed for one frame; SX and SY are the left stick, −1 to 1 with y up.
/// Lines out of time order are refused rather than sorted: they are nearly always a typing slip.
/// </summary>
public sealed class InputScript
{
    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private InputScript(List<ScriptCommand> commands) => Commands = commands;

    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>Time of the last command.</summary>
    public double Duration => Commands.Count == 0 ? 0 : Commands[^1].Time;

    /// <summary>Reads and parses a script file; a file that is not text throws <see cref="FormatException"/>.</summary>
    public static InputScript Load(string file)
    {
        byte[] bytes = File.ReadAllBytes(file);
        string? text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (System.Text.DecoderFallbackException)
        {
            text = null;
        }
        if (text is null || text.Contains('\0', StringComparison.Ordinal))
            throw new FormatException($"{file}: not a text file (an input script is UTF-8 text, one command a line)");
        return Parse(text.TrimStart('\uFEFF'), file);
    }

    /// <summary>Parses a script; a bad line throws <see cref="FormatException"/> naming the file and the line.</summary>
    public static InputScript Parse(string text, string source = "input script")
    {
        var commands = new List<ScriptCommand>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            FormatException Bad(string problem) => new($"{source}:{lineNo}: {problem}");

            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || t < 0 || !double.IsFinite(t))
                throw Bad($"{Quote(parts[0])} is not a time in seconds");
            if (commands.Count > 0 && t < commands[^1].Time)
                throw Bad($"time {parts[0]} comes before time {commands[^1].Time.ToString(CultureInfo.InvariantCulture)} of line {commands[^1].Line}; commands must be in time order");
            if (parts.Length < 2)
                throw Bad("a command (down, move, up, key, pad, stick, window, click, focus) must follow the time");
            string verb = parts[1].ToLowerInvariant();
            switch (verb)
            {
                case "down":
                case "move":
                    if (parts.Length is < 3 or > 4)
                        throw Bad($"'{verb}' takes a viewport x and an optional y");
                    float vx = Coordinate(parts[2], Bad);
                    float vy = parts.Length == 4 ? Coordinate(parts[3], Bad) : 0.5f;
                    commands.Add(new ScriptCommand(t, verb == "down" ? ScriptAction.Down : ScriptAction.Move, new Vec2(vx, vy), Key.None, null, lineNo));
                    break;
                case "up":
                    if (parts.Length != 2) throw Bad("'up' takes nothing after it");
                    commands.Add(new ScriptCommand(t, ScriptAction.Up, default, Key.None, null, lineNo));
                    break;
                case "key":
                {
                    if (parts.Length is < 3 or > 4) throw Bad("'key' takes one key name and an optional down or up");
                    Key key = KeyNames.Parse(parts[2]);
                    if (key == Key.None) throw Bad($"{Quote(parts[2])} is not a key name ({KeyNames.Listed})");
                    ScriptAction action = HoldOrTap(parts, ScriptAction.Key, ScriptAction.KeyDown, ScriptAction.KeyUp, Bad);
                    commands.Add(new ScriptCommand(t, action, default, key, null, lineNo));
                    break;
                }
                case "pad":
                {
                    if (parts.Length is < 3 or > 4) throw Bad("'pad' takes one gamepad button and an optional down or up");
                    GamepadButton button = GamepadButtonNames.Parse(parts[2]);
                    if (button == GamepadButton.None) throw Bad($"{Quote(parts[2])} is not a gamepad button ({GamepadButtonNames.Listed})");
                    ScriptAction action = HoldOrTap(parts, ScriptAction.Pad, ScriptAction.PadDown, ScriptAction.PadUp, Bad);
                    commands.Add(new ScriptCommand(t, action, default, Key.None, null, lineNo, button));
                    break;
                }
                case "stick":
                    if (parts.Length != 4) throw Bad("'stick' takes the left stick's x and y, each from -1 to 1");
                    commands.Add(new ScriptCommand(t, ScriptAction.Stick, new Vec2(StickAxis(parts[2], Bad), StickAxis(parts[3], Bad)), Key.None, null, lineNo));
                    break;
                case "window":
                    if (parts.Length != 3 || WindowSize(parts[2]) is not { } size)
                        throw Bad($"'window' takes a size WIDTHxHEIGHT in pixels, each from {MinWindow} to {MaxWindow}");
                    commands.Add(new ScriptCommand(t, ScriptAction.Window, size, Key.None, null, lineNo));
                    break;
                case "focus":
                    if (parts.Length != 3 || parts[2].ToLowerInvariant() is not ("out" or "in"))
                        throw Bad("'focus' takes 'out' (the window loses the focus) or 'in' (it has it again)");
                    commands.Add(new ScriptCommand(t, parts[2].Equals("out", StringComparison.OrdinalIgnoreCase) ? ScriptAction.FocusOut : ScriptAction.FocusIn, default, Key.None, null, lineNo));
                    break;
                case "click":
                    if (parts.Length != 3) throw Bad("'click' takes the path of a UI control below \"Canvas\"");
                    commands.Add(new ScriptCommand(t, ScriptAction.Click, default, Key.None, parts[2], lineNo));
                    break;
                default:
                    throw Bad($"unknown command {Quote(parts[1])} (expected down, move, up, key, pad, stick, window, click or focus)");
            }
        }
        return new InputScript(commands);
    }

    /// <summary>The smallest and largest window side a script may ask for, as the command line's --window allows.</summary>
    public const int MinWindow = 64;
    public const int MaxWindow = 8192;

    private static ScriptAction HoldOrTap(string[] parts, ScriptAction tap, ScriptAction down, ScriptAction up, Func<string, FormatException> bad)
    {
        if (parts.Length == 3) return tap;
        return parts[3].ToLowerInvariant() switch
        {
            "down" => down,
            "up" => up,
            _ => throw bad($"{Quote(parts[3])} after '{parts[1]} {parts[2]}' must be down or up (or nothing, for a one-frame press)"),
        };
    }

    private static float StickAxis(string text, Func<string, FormatException> bad)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || v < -1 || v > 1)
            throw bad($"{Quote(text)} is not a stick position from -1 to 1");
        return v;
    }

    private static Vec2? WindowSize(string text)
    {
        string[] wh = text.ToLowerInvariant().Split('x');
        return wh.Length == 2 &&
            int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
            int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) &&
            w is >= MinWindow and <= MaxWindow && h is >= MinWindow and <= MaxWindow
                ? new Vec2(w, h)
                : null;
    }

    private static float Coordinate(string text, Func<string, FormatException> bad)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || v < 0 || v > 1)
            throw bad($"{Quote(text)} is not a viewport coordinate from 0 to 1");
        return v;
    }

    /// <summary>A word of the script as an error shows it: quoted, control characters escaped, long words cut.</summary>
    private static string Quote(string word)
    {
        const int MaxShown = 40;
        var shown = new System.Text.StringBuilder("'");
        foreach (char c in word.Length > MaxShown ? word[..MaxShown] : word)
        {
            if (char.IsControl(c)) shown.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else shown.Append(c);
        }
        if (word.Length > MaxShown) shown.Append('…');
        return shown.Append('\'').ToString();
    }
}
