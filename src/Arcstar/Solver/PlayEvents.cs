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
    private const string StageKey = "stage_number";

    private readonly Dictionary<int, string> _byStage = [];

    /// <summary>"win" or "lose" once the stage is judged (or the hero is killed).</summary>
    public string? StageResult { get; private set; }

    /// <summary>How the first judgement of stage <paramref name="number"/> went, or null before it.</summary>
    public string? ResultOf(int number) => _byStage.GetValueOrDefault(number);

    /// <summary>A stage before <paramref name="number"/> was lost.</summary>
    public bool LostBefore(int number) => _byStage.Any(r => r.Key < number && r.Value != "win");

    public bool IsInitialized => true;

    public void ReportEvent(string name) { }

    public void ReportEvent(string name, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        if (name != StageFinish) return;
        string? result = null;
        int? stage = null;
        foreach (KeyValuePair<string, object> p in parameters)
        {
            if (p.Key == ResultKey) result = p.Value as string;
            else if (p.Key == StageKey && p.Value is int n) stage = n;
        }
        StageResult ??= result;
        if (stage is { } k && result is not null) _byStage.TryAdd(k, result);
    }

    public void Flush() { }

    public void Initialize(Action onInitialized, Action<bool> onHideGame) => onInitialized();

    public void ActivateApp() { }

    public void LogEvent(string name, float value, IEnumerable<KeyValuePair<string, object>>? parameters) { }
}
