using System.Text;
using System.Text.Json;
using Arcstar.Platform.Files;

namespace Arcstar.Platform.Services;

/// <summary>
/// The buffer behind the desktop stand-ins: events wait in memory and are appended to a JSON-lines file in the
/// data directory, one object a line: {"event", ["value",] "params", "flushed"}. "flushed" is true for lines
/// written by an explicit flush and false for lines written when the engine shut down with them still waiting.
/// </summary>
internal sealed class EventLog
{
    private readonly DataFiles _files;
    private readonly string _fileName;
    private readonly Logger _log;
    private readonly List<Entry> _pending = [];

    public EventLog(DataFiles files, string fileName, Logger log)
    {
        _files = files;
        _fileName = fileName;
        _log = log;
    }

    public int PendingCount => _pending.Count;

    public void Add(string name, float? value, IEnumerable<KeyValuePair<string, object>>? parameters) =>
        _pending.Add(new Entry(name, value, parameters?.ToArray() ?? []));

    public void Write(bool flushed)
    {
        if (_pending.Count == 0) return;
        var text = new StringBuilder();
        foreach (Entry e in _pending) text.Append(Line(e, flushed)).Append('\n');
        try
        {
            using Stream s = _files.OpenAppend(_fileName);
            s.Write(Encoding.UTF8.GetBytes(text.ToString()));
            _pending.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The events stay buffered: the next flush, or the shutdown, tries again.
            _log.Warn($"Could not write events to '{_files.PathOf(_fileName)}': {e.Message}");
        }
    }

    private static string Line(Entry e, bool flushed)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", e.Name);
            if (e.Value is float v)
            {
                w.WritePropertyName("value");
                if (float.IsFinite(v)) w.WriteNumberValue(v);
                else w.WriteNullValue();
            }
            w.WriteStartObject("params");
            foreach ((string key, object value) in e.Parameters)
            {
                w.WritePropertyName(key);
                WriteValue(w, value);
            }
            w.WriteEndObject();
            w.WriteBoolean("flushed", flushed);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            default: w.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    private readonly record struct Entry(string Name, float? Value, KeyValuePair<string, object>[] Parameters);
}
