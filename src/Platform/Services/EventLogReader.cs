using System.Globalization;
using System.Text.Json;

namespace Arcstar.Platform.Services;

/// <summary>
/// Reads the event logs that the desktop stand-ins append to. Every run appends to the same file, so readers take
/// the last run (from its "run_start" line to the end) unless they ask for all of it. Files from before lines
/// carried a time or a run mark read as one run. A last line cut short by a crash is left out; any other line that
/// is not an event throws <see cref="FormatException"/> naming the file and the line.
/// </summary>
public static class EventLogReader
{
    private static readonly JsonElement EmptyObject = Empty();

    /// <summary>The events of the last run in the file; none when the file does not exist.</summary>
    public static IReadOnlyList<LoggedEvent> LastRun(string file)
    {
        IReadOnlyList<IReadOnlyList<LoggedEvent>> runs = Runs(file);
        return runs.Count == 0 ? [] : runs[^1];
    }

    /// <summary>Every event in the file, of every run, in file order.</summary>
    public static IReadOnlyList<LoggedEvent> All(string file) => Read(file);

    /// <summary>The file's events split into runs, oldest first.</summary>
    public static IReadOnlyList<IReadOnlyList<LoggedEvent>> Runs(string file)
    {
        var runs = new List<IReadOnlyList<LoggedEvent>>();
        List<LoggedEvent>? current = null;
        foreach (LoggedEvent e in Read(file))
        {
            if (current is null || e.RunStart)
            {
                current = [];
                runs.Add(current);
            }
            current.Add(e);
        }
        return runs;
    }

    private static List<LoggedEvent> Read(string file)
    {
        var events = new List<LoggedEvent>();
        if (!File.Exists(file)) return events;
        string text = File.ReadAllText(file);
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            if (line.Trim().Length == 0) continue;
            bool lastWithoutNewline = i == lines.Length - 1;
            LoggedEvent? e = Parse(line, i + 1);
            if (e is not null) events.Add(e);
            else if (!lastWithoutNewline) throw new FormatException($"{file}:{i + 1}: not an event line (an object with \"event\" and \"params\")");
        }
        return events;
    }

    /// <summary>The event on one line, or null when the line is not an event.</summary>
    internal static LoggedEvent? Parse(string line, int number)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty("event", out JsonElement name) || name.ValueKind != JsonValueKind.String)
                return null;
            JsonElement parameters = root.TryGetProperty("params", out JsonElement p) && p.ValueKind == JsonValueKind.Object
                ? p.Clone()
                : EmptyObject;
            float? value = root.TryGetProperty("value", out JsonElement v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : null;
            bool flushed = root.TryGetProperty("flushed", out JsonElement f) && f.ValueKind == JsonValueKind.True;
            bool runStart = root.TryGetProperty("run_start", out JsonElement r) && r.ValueKind == JsonValueKind.True;
            DateTime? time = root.TryGetProperty("time", out JsonElement t) && t.ValueKind == JsonValueKind.String &&
                DateTime.TryParse(t.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime parsed)
                    ? parsed
                    : null;
            return new LoggedEvent(name.GetString()!, parameters, value, flushed, time, runStart, number);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static JsonElement Empty()
    {
        using JsonDocument doc = JsonDocument.Parse("{}");
        return doc.RootElement.Clone();
    }
}
