using System.Text.Json;

namespace Arcstar.Platform.Services;

/// <summary>One line of analytics.jsonl or app_events.jsonl, as <see cref="EventLogReader"/> reads it.</summary>
/// <param name="Name">"event".</param>
/// <param name="Params">"params", an object (empty when the line has none).</param>
/// <param name="Value">"value" of an app event; null for analytics events and for a value that was not finite.</param>
/// <param name="Flushed">"flushed": written by a flush rather than at shutdown.</param>
/// <param name="Time">"time" in UTC; null on lines written before lines carried their time.</param>
/// <param name="RunStart">"run_start": the first line of a run.</param>
/// <param name="Line">The line's number in its file, from 1.</param>
public sealed record LoggedEvent(string Name, JsonElement Params, float? Value, bool Flushed, DateTime? Time, bool RunStart, int Line)
{
    /// <summary>A parameter as text (a number as its JSON text), or null when absent.</summary>
    public string? Param(string key) =>
        Params.ValueKind == JsonValueKind.Object && Params.TryGetProperty(key, out JsonElement v)
            ? v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText()
            : null;
}
