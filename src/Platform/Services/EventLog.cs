using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Arcstar.Platform.Files;
using Arcstar.Platform.Timing;

namespace Arcstar.Platform.Services;

/// <summary>
/// The buffer behind the desktop stand-ins: events wait in memory and are appended to a JSON-lines file in the
/// data directory, one object a line: {"time", ["run_start",] "event", ["value",] "params", "flushed"}. "time" is
/// the UTC time the event was reported; "run_start" is true on the first line a run writes, so that readers can
/// tell runs apart in a file that every run appends to (<see cref="EventLogReader"/>). "flushed" is true for lines
/// written by an explicit flush and false for lines written when the engine shut down with them still waiting.
/// </summary>
internal sealed class EventLog
{
    private readonly DataFiles _files;
    private readonly string _fileName;
    private readonly Logger _log;
    private readonly IClock _clock;
    private readonly List<Entry> _pending = [];
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private Utf8JsonWriter? _json;
    private bool _runStarted;
    private bool _failing;

    public EventLog(DataFiles files, string fileName, Logger log, IClock? clock)
    {
        _files = files;
        _fileName = fileName;
        _log = log;
        _clock = clock ?? new SystemClock();
    }

    public int PendingCount => _pending.Count;

    public void Add(string name, float? value, IEnumerable<KeyValuePair<string, object>>? parameters) =>
        _pending.Add(new Entry(_clock.UtcNowTicks, name, value, parameters?.ToArray() ?? []));

    public void Write(bool flushed)
    {
        if (_pending.Count == 0) return;
        // Every flush writes through the same buffer and JSON writer: an event made in play costs its entry and the
        // file's opening, not a stream, a writer and three copies of its text.
        _buffer.ResetWrittenCount();
        _json ??= new Utf8JsonWriter(_buffer);
        for (int i = 0; i < _pending.Count; i++)
        {
            _json.Reset(_buffer);
            WriteLine(_json, _pending[i], runStart: i == 0 && !_runStarted, flushed);
            _json.Flush();
            _buffer.GetSpan(1)[0] = (byte)'\n';
            _buffer.Advance(1);
        }
        try
        {
            using Stream s = _files.OpenAppend(_fileName);
            s.Write(_buffer.WrittenSpan);
            _pending.Clear();
            _runStarted = true;
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The events stay buffered: the next flush, or the shutdown, tries again. One warning until a write
            // succeeds again, not one for every flush.
            if (!_failing)
                _log.Warn($"Could not write events to '{_files.PathOf(_fileName)}': {e.Message} (they are kept and tried again)");
            _failing = true;
        }
    }

    // The UTC time of a line: ISO 8601 to the millisecond, such as "2026-12-06T10:11:12.345Z".
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private static void WriteLine(Utf8JsonWriter w, Entry e, bool runStart, bool flushed)
    {
        Span<char> time = stackalloc char[32];
        new DateTime(e.UtcTicks, DateTimeKind.Utc).TryFormat(time, out int length, TimeFormat, CultureInfo.InvariantCulture);
        w.WriteStartObject();
        w.WriteString("time", time[..length]);
        if (runStart) w.WriteBoolean("run_start", true);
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
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    private readonly record struct Entry(long UtcTicks, string Name, float? Value, KeyValuePair<string, object>[] Parameters);
}
