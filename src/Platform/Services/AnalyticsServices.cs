namespace Arcstar.Platform.Services;

/// <summary>
/// Where the game finds its analytics services: the desktop stand-ins unless a host or a test sets others before
/// the game first asks. At the engine's shutdown every service that is disposable is disposed, which writes the
/// stand-ins' unflushed events.
/// </summary>
public sealed class AnalyticsServices : EngineSystem
{
    private IAnalyticsService? _analytics;
    private IAppEventsService? _appEvents;

    public IAnalyticsService Analytics
    {
        get => _analytics ??= new DesktopAnalytics(Engine.Files, Engine.Log, new TimeOfEngine(Engine.Time));
        set => _analytics = value;
    }

    public IAppEventsService AppEvents
    {
        get => _appEvents ??= new DesktopAppEvents(Engine.Files, Engine.Log, new TimeOfEngine(Engine.Time));
        set => _appEvents = value;
    }

    protected internal override void Shutdown()
    {
        (_analytics as IDisposable)?.Dispose();
        (_appEvents as IDisposable)?.Dispose();
    }

    // Events are stamped with the engine's UTC clock, so a test's clock stamps them too.
    private sealed class TimeOfEngine(Timing.Time time) : Timing.IClock
    {
        public long UtcNowTicks => time.UtcNowTicks;
    }
}
