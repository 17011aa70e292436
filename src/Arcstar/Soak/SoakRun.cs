using System.Diagnostics;
using Arcstar.Bench;

namespace Arcstar.Soak;

/// <summary>
/// The soak: plays one after another in one process, so that memory that grows from play to play shows, spread over
/// workers that each carry one player's progress in a data directory of their own below <paramref name="folder"/>.
/// Play k (from 0) goes to worker k mod workers and has a seed made from the run's seed and k, so the same seed and
/// number of workers play the same plays.
/// </summary>
public sealed class SoakRun(string contentRoot, string folder, ulong seed, int workers)
{
    /// <summary>Resident memory is measured after this many plays, and again at the end.</summary>
    public const int EarlyPlays = 100;

    /// <summary>Called from the workers after each play with (plays done, plays asked for).</summary>
    public Action<long, long>? Progress { get; init; }

    /// <summary>Called from the workers with each play that went wrong, as soon as it is over.</summary>
    public Action<PlayRecord>? Failed { get; init; }

    /// <summary>The levels each worker builds once before its first play (<see cref="SoakWorker.WarmUp"/>); none by default.</summary>
    public IReadOnlyList<string> WarmUpLevels { get; init; } = [];

    public SoakReport Run(int plays)
    {
        long started = BenchClock.Now;
        var report = new SoakReport { Workers = workers, WarmedLevels = WarmUpLevels.Count };
        var guard = new Lock();
        int done = 0;
        SoakWorker[] team = [.. Enumerable.Range(1, workers).Select(w => new SoakWorker(contentRoot, WorkerDirectory(folder, w)))];
        try
        {
            Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
            {
                if (WarmUpLevels.Count > 0) team[w].WarmUp(WarmUpLevels, Path.Combine(folder, $"warm-up-{w + 1}"));
                for (int k = w; k < plays; k += workers)
                {
                    PlayRecord play = team[w].Play(k + 1, PlaySeed(seed, k));
                    lock (guard) report.Add(play);
                    if (play.Failed) Failed?.Invoke(play);
                    int now = Interlocked.Increment(ref done);
                    if (now == EarlyPlays) (report.ResidentMbAfterEarlyPlays, report.ManagedMbAfterEarlyPlays, report.CompiledMethodsAfterEarlyPlays) = Memory();
                    // A curve, so that a leak (a steady climb) can be told from warming up (a climb that levels off).
                    if (plays >= 10 * EarlyPlays && now % (plays / 10) == 0)
                    {
                        (double resident, _, _) = Memory();
                        lock (guard) report.ResidentMbByTenth.Add(resident);
                    }
                    Progress?.Invoke(now, plays);
                }
            });
        }
        finally
        {
            foreach (SoakWorker w in team) w.Dispose();
        }
        (report.ResidentMbEnd, report.ManagedMbEnd, report.CompiledMethodsEnd) = Memory();
        report.Seconds = BenchClock.Milliseconds(started, BenchClock.Now) / 1000;
        return report;
    }

    /// <summary>The data directory of worker <paramref name="worker"/> (from 1).</summary>
    public static string WorkerDirectory(string folder, int worker) => Path.Combine(folder, $"worker-{worker}");

    /// <summary>SplitMix64 of the run's seed and the play's place: neighbouring plays get unrelated seeds.</summary>
    public static ulong PlaySeed(ulong seed, int play)
    {
        ulong z = seed + 0x9E3779B97F4A7C15UL * (ulong)(play + 1);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>
    /// Resident and managed megabytes after a full collection that also hands free heap memory back to the system, so
    /// that neither garbage not yet collected nor memory the collector keeps for later counts as growth; and the
    /// methods compiled so far, whose code (recompiled hotter as a run goes on) is resident too.
    /// </summary>
    private static (double Resident, double Managed, long CompiledMethods) Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        using Process self = Process.GetCurrentProcess();
        return (self.WorkingSet64 / Megabyte, GC.GetTotalMemory(false) / Megabyte, System.Runtime.JitInfo.GetCompiledMethodCount());
    }

    private const double Megabyte = 1024.0 * 1024.0;
}
