using Arcstar.Platform.Files;
using Arcstar.Platform.Timing;

namespace Arcstar.Platform.Services;

/// <summary>
/// The desktop stand-in of the primary analytics service: events are buffered and, on <see cref="Flush"/>, appended
/// to "analytics.jsonl" in the data directory; whatever is still buffered is written when it is disposed (at the
/// engine's shutdown, by <see cref="AnalyticsServices"/>).
/// </summary>
public sealed class DesktopAnalytics : IAnalyticsService, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly EventLog _log;

    /// <summary>Events go to the file in <paramref name="files"/>; write failures are logged; <paramref name="clock"/> (the wall clock when absent) stamps each event with its UTC time.</summary>
    public DesktopAnalytics(DataFiles files, Logger log, IClock? clock = null) => _log = new EventLog(files, FileName, log, clock);

    /// <summary>Events reported and not yet written.</summary>
    public int PendingCount => _log.PendingCount;

    public void ReportEvent(string name) => _log.Add(name, null, null);

    public void ReportEvent(string name, IEnumerable<KeyValuePair<string, object>> parameters) => _log.Add(name, null, parameters);

    public void Flush() => _log.Write(flushed: true);

    public void Dispose() => _log.Write(flushed: false);
}
