using Arcstar.Platform.Files;
using Arcstar.Platform.Timing;

namespace Arcstar.Platform.Services;

/// <summary>
/// The desktop stand-in of the app-events service. It is ready as soon as it is initialised, never covers the game,
/// and buffers events, which are appended to "app_events.jsonl" in the data directory on <see cref="Flush"/> or,
/// at the latest, when it is disposed at the engine's shutdown.
/// </summary>
public sealed class DesktopAppEvents : IAppEventsService, IDisposable
{
    public const string FileName = "app_events.jsonl";

    private readonly EventLog _log;

    /// <summary>Events go to the file in <paramref name="files"/>; write failures are logged; <paramref name="clock"/> (the wall clock when absent) stamps each event with its UTC time.</summary>
    public DesktopAppEvents(DataFiles files, Logger log, IClock? clock = null) => _log = new EventLog(files, FileName, log, clock);

    public bool IsInitialized { get; private set; }

    /// <summary>How many times the app was reported as activated.</summary>
    public int Activations { get; private set; }

    /// <summary>Events logged and not yet written.</summary>
    public int PendingCount => _log.PendingCount;

    public void Initialize(Action onInitialized, Action<bool> onHideGame)
    {
        IsInitialized = true;
        onInitialized();
    }

    public void ActivateApp() => Activations++;

    public void LogEvent(string name, float value, IEnumerable<KeyValuePair<string, object>>? parameters) =>
        _log.Add(name, value, parameters);

    public void Flush() => _log.Write(flushed: true);

    public void Dispose() => _log.Write(flushed: false);
}
