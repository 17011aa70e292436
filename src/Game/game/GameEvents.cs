using Arcstar.Platform.Services;

namespace Arcstar.Game;

/// <summary>
/// The two transports of the game's events, as the level's controller offers them to everyone (its
/// <c>SendEvent</c> and <c>appEventSend</c> call these).
/// </summary>
public static class GameEvents
{
    /// <summary>
    /// Reports an event to the primary service, with its parameters when there are any; level and stage events
    /// (<paramref name="isLevelSend"/>) are sent on at once, the others wait in the service's buffer.
    /// </summary>
    public static void SendEvent(IAnalyticsService analytics, string event_name, Dictionary<string, object>? dict, bool isLevelSend)
    {
        if (dict is not null) analytics.ReportEvent(event_name, dict);
        else analytics.ReportEvent(event_name);
        if (isLevelSend) analytics.Flush();
    }

    /// <summary>Logs an app event with its value; skipped when the scene has no <see cref="AppEventsManager"/>.</summary>
    public static void appEventSend(AppEventsManager? appEvents, string event_name, float cost, Dictionary<string, object>? parameters)
    {
        if (appEvents.Exists()) appEvents.LogEvent(event_name, cost, parameters);
    }
}
