using Arcstar.Bench;
using Arcstar.Platform.Content;

namespace Arcstar.Solver;

/// <summary>
/// Solves levels across the machine's cores: reads each level's stages, watches each stage for movement, then runs
/// the sweeps of every stage at once, a play per work item and a fresh engine per play on whichever worker takes it.
/// Results are kept in the order of the plays, never of their finishing, so the same seed gives the same report.
/// </summary>
public sealed class SolveRun(string contentRoot, ulong seed, AimSweep sweep, int workers)
{
    private long _planned;
    private long _done;

    /// <summary>Called from the workers after each play with (plays done, plays planned so far).</summary>
    public Action<long, long>? Progress { get; init; }

    public SolveReport Run(IReadOnlyList<string> levels)
    {
        long started = BenchClock.Now;
        var stagesOf = new IReadOnlyList<StageInfo>[levels.Count];
        var broken = new string?[levels.Count];
        ForEach(levels.Count, (worker, i) =>
        {
            try { stagesOf[i] = worker.Stages(levels[i]); }
            catch (ContentException e) { broken[i] = e.Message; stagesOf[i] = []; }
        });

        StageInfo[] stages = [.. stagesOf.SelectMany(s => s)];
        var stageProblems = new string?[stages.Length];
        ForEach(stages.Length, (worker, i) =>
        {
            try { stages[i] = stages[i] with { Moving = worker.Moves(stages[i]) }; }
            catch (ContentException e) { stageProblems[i] = e.Message; }
        });

        StageSolver[] solvers = [.. stages.Select(s => new StageSolver(s, sweep))];
        for (int i = 0; i < solvers.Length; i++)
            if (stageProblems[i] is { } problem) solvers[i].Fail(problem);
        Sweep(solvers);

        var brokenLevels = new List<(string, string)>();
        for (int i = 0; i < levels.Count; i++)
            if (broken[i] is { } why) brokenLevels.Add((levels[i], why));
        return new SolveReport([.. levels], [.. solvers.Select(s => s.Result!)], brokenLevels, BenchClock.Milliseconds(started, BenchClock.Now) / 1000);
    }

    /// <summary>
    /// Throws that win a solved level played through from its start, as a player plays it. A stage's own solve starts
    /// at the stage, and a later stage reached through the ones before it comes after other times and random numbers,
    /// where its solved throw may miss a moving target. So each normal stage after the first is tried in the level,
    /// after the throws found for the stages before it: its solved throw first, then the sweep's aims in order, a
    /// batch at a time, until one wins. Null, with the reason, when a stage cannot be won that way.
    /// </summary>
    public IReadOnlyList<Throw>? PlayThrough(SolveReport solved, out string? problem)
    {
        var found = new List<Throw>();
        foreach (StageResult s in solved.Stages)
        {
            if (!s.Solved)
            {
                problem = $"{s.Stage} has no winning throw";
                return null;
            }
            if (s.Stage.Number == 1 || s.Stage.Kind != StageKind.Normal)
            {
                found.AddRange(s.WinningThrows);
                continue;
            }
            Throw[] candidates = [.. s.WinningThrows, .. sweep.For(s.Stage.Moving).Except(s.WinningThrows)];
            Throw[] before = [.. found];
            Throw? winner = null;
            for (int start = 0; start < candidates.Length && winner is null; start += workers)
            {
                int n = Math.Min(workers, candidates.Length - start);
                var won = new bool[n];
                ForEach(n, (worker, i) => won[i] = worker.PlayInLevel(s.Stage, before, [candidates[start + i]]).Won);
                int first = Array.IndexOf(won, true);
                if (first >= 0) winner = candidates[start + first];
            }
            if (winner is not { } w)
            {
                problem = $"{s.Stage} is not won by any aim after the winning throws of the stages before it";
                return null;
            }
            found.Add(w);
        }
        problem = null;
        return found;
    }

    /// <summary>Sweep after sweep until every stage has its answer; only bonus and boss stages need more than one.</summary>
    private void Sweep(StageSolver[] solvers)
    {
        while (solvers.Any(s => s.Result is null))
        {
            var plays = new List<(StageSolver Solver, Throw[] Throws)>();
            foreach (StageSolver s in solvers.Where(s => s.Result is null))
                plays.AddRange(s.NextPlays().Select(p => (s, p)));
            Interlocked.Add(ref _planned, plays.Count);
            var results = new PlayResult[plays.Count];
            ForEach(plays.Count, (worker, i) =>
            {
                try
                {
                    results[i] = worker.Play(plays[i].Solver.Stage, plays[i].Throws);
                }
                catch (ContentException e)
                {
                    results[i] = new PlayResult { Problem = e.Message };
                }
                Progress?.Invoke(Interlocked.Increment(ref _done), Interlocked.Read(ref _planned));
            });
            foreach (IGrouping<StageSolver, int> group in Enumerable.Range(0, plays.Count).GroupBy(i => plays[i].Solver))
                group.Key.Take([.. group.Select(i => results[i])]);
        }
    }

    private void ForEach(int count, Action<PlayWorker, int> body) =>
        Parallel.For(
            0,
            count,
            new ParallelOptions { MaxDegreeOfParallelism = workers },
            () => new PlayWorker(contentRoot, seed),
            (i, _, worker) =>
            {
                body(worker, i);
                return worker;
            },
            worker => worker.Dispose());
}
