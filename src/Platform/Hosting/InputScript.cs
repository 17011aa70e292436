using System.Globalization;
using Arcstar.Platform.Input;

namespace Arcstar.Platform.Hosting;

public enum ScriptAction { Down, Move, Up, Key, Click }

/// <summary>One line of an input script.</summary>
public readonly record struct ScriptCommand(double Time, ScriptAction Action, Vec2 Viewport, Key Key, string? Path, int Line);

/// <summary>
/// A pointer and key script, one command a line, "#" starts a comment:
/// "T down VX [VY]", "T move VX [VY]", "T up", "T key NAME", "T click PATH".
/// T is seconds since the run started; VX and VY are viewport coordinates from 0 to 1 with y up (VY defaults to 0.5).
/// </summary>
public sealed class InputScript
{
    private InputScript(List<ScriptCommand> commands) => Commands = commands;

    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>Time of the last command.</summary>
    public double Duration => Commands.Count == 0 ? 0 : Commands[^1].Time;

    public static InputScript Load(string file) => Parse(File.ReadAllText(file), file);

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
                throw Bad($"'{parts[0]}' is not a time in seconds");
            if (parts.Length < 2)
                throw Bad("a command (down, move, up, key, click) must follow the time");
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
                    if (parts.Length != 3) throw Bad("'key' takes one key name");
                    Key key = KeyNames.Parse(parts[2]);
                    if (key == Key.None) throw Bad($"'{parts[2]}' is not a key name");
                    commands.Add(new ScriptCommand(t, ScriptAction.Key, default, key, null, lineNo));
                    break;
                case "click":
                    if (parts.Length != 3) throw Bad("'click' takes the path of a UI control below \"Canvas\"");
                    commands.Add(new ScriptCommand(t, ScriptAction.Click, default, Key.None, parts[2], lineNo));
                    break;
                default:
                    throw Bad($"unknown command '{parts[1]}' (expected down, move, up, key or click)");
            }
        }
        // Stable: commands at the same time keep their order in the file.
        List<ScriptCommand> sorted = [.. commands.OrderBy(c => c.Time)];
        return new InputScript(sorted);
    }

    private static float Coordinate(string text, Func<string, FormatException> bad)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || v < 0 || v > 1)
            throw bad($"'{text}' is not a viewport coordinate from 0 to 1");
        return v;
    }
}
