namespace Arcstar.Solver;

/// <summary>
/// Solves one stage in sweeps. A one-throw stage takes one sweep. On bonus and boss levels a sweep that wins nothing
/// keeps its best throw (the most enemies down, no civilian hurt; the first such aim on a tie) and the next sweep
/// tries every aim again from the state that throw left, until a sweep wins or the throws run out.
/// </summary>
internal sealed class StageSolver(StageInfo stage, AimSweep sweep)
{
    private readonly List<Throw> _chosen = [];
    private readonly IReadOnlyList<Throw> _candidates = sweep.For(stage.Moving);
    private int _plays;
    private string? _problem;

    public StageInfo Stage => stage;

    /// <summary>The answer, once the last sweep is in.</summary>
    public StageResult? Result { get; private set; }

    /// <summary>The plays of the next sweep: the throws chosen so far, then each aim.</summary>
    public IReadOnlyList<Throw[]> NextPlays() => [.. _candidates.Select(c => (Throw[])[.. _chosen, c])];

    /// <summary>Takes the results of <see cref="NextPlays"/>, in the same order.</summary>
    public void Take(IReadOnlyList<PlayResult> results)
    {
        _plays += results.Count;
        _problem ??= results.FirstOrDefault(r => r.Problem is not null)?.Problem;
        int wins = results.Count(r => r.Won);
        if (wins > 0 || _chosen.Count + 1 >= stage.MaxThrows)
        {
            Result = new StageResult
            {
                Stage = stage,
                Wins = wins,
                Aims = results.Count,
                Throws = _chosen.Count + 1,
                Plays = _plays,
                WinningThrows = results.FirstOrDefault(r => r.Won)?.Throws ?? [],
                WinningScript = results.FirstOrDefault(r => r.Won)?.Script,
                Problem = _problem,
            };
            return;
        }
        int best = 0;
        for (int i = 1; i < results.Count; i++)
            if (results[i].Score > results[best].Score) best = i;
        _chosen.Add(_candidates[best]);
    }

    /// <summary>A stage that could not be played at all (its level would not load).</summary>
    public void Fail(string problem) => Result = new StageResult { Stage = stage, Plays = _plays, Problem = problem };
}
