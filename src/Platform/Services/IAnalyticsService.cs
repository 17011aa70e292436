namespace Arcstar.Platform.Services;

/// <summary>
/// The primary analytics service: named events, each with an optional list of parameters, buffered until flushed.
/// Parameter values are text or 32-bit integers; their order is kept. A service copies what it is given, so the
/// caller may reuse its dictionary. Called on the main thread only.
/// </summary>
public interface IAnalyticsService
{
    void ReportEvent(string name);

    void ReportEvent(string name, IEnumerable<KeyValuePair<string, object>> parameters);

    /// <summary>Sends the buffered events now.</summary>
    void Flush();
}
