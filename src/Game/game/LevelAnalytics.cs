using Arcstar.Platform.Services;

namespace Arcstar.Game;

/// <summary>
/// The level's analytics: the two transports (the primary service and the app-events service), the play timers, and
/// the level and stage events with their parameters, taken when each is sent.
/// </summary>
public sealed class LevelAnalytics
{
    private readonly GameController _level;
    private IAnalyticsService? _analytics;
    private AppEventsManager? _appEvents;

    internal LevelAnalytics(GameController level) => _level = level;

    public LevelTimers Timers { get; } = new();

    /// <summary>The level fields of the events, as they are now.</summary>
    public LevelReport Report =>
        LevelReport.Of(_level.Scene.Name, _level.BonusLevel, _level.BossLevel, _level.Progress.LevelStarts, _level.Progress.CurrLevel);

    internal void Connect()
    {
        _appEvents = _level.GetComponent<AppEventsManager>();
        _analytics = _level.Engine.GetSystem<AnalyticsServices>().Analytics;
    }

    /// <summary>
    /// Reports an event to the primary service, with its parameters when there are any; level and stage events
    /// (<paramref name="flush"/>) are sent on at once, the others wait in the service's buffer.
    /// </summary>
    public void SendEvent(string name, Dictionary<string, object>? parameters, bool flush)
    {
        if (_analytics is null) return;
        if (parameters is not null) _analytics.ReportEvent(name, parameters);
        else _analytics.ReportEvent(name);
        if (flush) _analytics.Flush();
    }

    /// <summary>Logs an app event with its value; skipped when the scene has no <see cref="AppEventsManager"/>.</summary>
    public void SendAppEvent(string name, float value, Dictionary<string, object>? parameters)
    {
        if (_appEvents.Exists()) _appEvents.LogEvent(name, value, parameters);
    }

    public void SendLevelStart() => SendEvent(LevelEvents.LevelStart, LevelEvents.ForLevelStart(Report), true);

    /// <summary>"stage_start", and the stage's timer starts again.</summary>
    public void SendStageStart()
    {
        Timers.StartStage();
        SendEvent(LevelEvents.StageStart, LevelEvents.ForStageStart(Report, _level.Stage), true);
    }

    public void SendStageFinish(string result) =>
        SendEvent(LevelEvents.StageFinish, LevelEvents.ForStageFinish(Report, _level.Stage, Timers.StageTime, result), true);

    /// <summary>The app event "level_end".</summary>
    public void SendLevelEndApp(string result) =>
        SendAppEvent(LevelEvents.LevelEnd, 0, LevelEvents.ForLevelEnd(Report, _level.Stage, result));

    public void SendLevelFinish(string result) =>
        SendEvent(LevelEvents.LevelFinish, LevelEvents.ForLevelFinish(Report, Timers.LevelTime, result), true);

    /// <summary>The level's end: the app event "level_end" first, then "level_finish".</summary>
    public void SendLevelEnd(string result)
    {
        SendLevelEndApp(result);
        SendLevelFinish(result);
    }
}
