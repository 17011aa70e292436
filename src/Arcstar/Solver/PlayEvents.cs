using Arcstar.Platform.Services;

namespace Arcstar.Solver;

/// <summary>
/// The analytics services of a play, kept in memory: the stage's result is read off its "stage_finish" event, the
/// game's own record of a judged stage, so the solver counts a stage as the game does.
/// </summary>
internal sealed class PlayEvents : IAnalyticsService, IAppEventsService
{
    private const string StageFinish = "stage_finish";
    private const string ResultKey = "result";

    /// <summary>"win" or "lose" once the stage is judged (or the hero is killed).</summary>
    public string? StageResult { get; private set; }

    public bool IsInitialized => true;

    public void ReportEvent(string name) { }

    public void ReportEvent(string name, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        if (name != StageFinish || StageResult is not null) return;
        foreach (KeyValuePair<string, object> p in parameters)
            if (p.Key == ResultKey) StageResult = p.Value as string;
    }

    public void Flush() { }

    public void Initialize(Action onInitialized, Action<bool> onHideGame) => onInitialized();

    public void ActivateApp() { }

    public void LogEvent(string name, float value, IEnumerable<KeyValuePair<string, object>>? parameters) { }
}
