using System.Diagnostics;

namespace Arcstar.Bench.Startup;

/// <summary>
/// Starts the game in a window a few times, as a player does (the start-up scene, a fresh data directory, so the saved
/// level is the first), and reads what its probe reports. The compile profile the first launch leaves in the data
/// directory is kept for the later ones, as it is on a player's machine.
/// </summary>
public static class StartupBench
{
    private const int Runs = 3;
    private const int TimeoutMilliseconds = 60_000;

    /// <summary>
    /// The best first frame of the runs, and the level figures of the run whose level came up soonest: the first launch
    /// also warms the disk cache, and the best is the figure a player sees. Null when no run reported a first frame.
    /// </summary>
    public static StartupRun? Measure(TextWriter error)
    {
        if (SelfLaunch.Current() is not { } command)
        {
            error.WriteLine("bench: this process has no program path to start the game again from");
            return null;
        }
        string dataDir = Path.Combine(Path.GetTempPath(), "arcstar-bench-" + Environment.ProcessId);
        StartupRun? best = null;
        double bestFirst = double.MaxValue;
        try
        {
            for (int run = 0; run < Runs; run++)
            {
                ClearAllButProfile(dataDir);
                if (Once(command, dataDir, error) is not { } r) return null;
                bestFirst = Math.Min(bestFirst, r.FirstFrame);
                if (best is null || (r.LevelFrame ?? double.MaxValue) < (best.LevelFrame ?? double.MaxValue)) best = r;
            }
        }
        finally
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
        return best! with { FirstFrame = bestFirst };
    }

    private static void ClearAllButProfile(string dataDir)
    {
        if (!Directory.Exists(dataDir)) return;
        foreach (string entry in Directory.EnumerateFileSystemEntries(dataDir))
        {
            if (Path.GetFileName(entry) == Platform.Core.CompileProfile.FileName) continue;
            if (Directory.Exists(entry)) Directory.Delete(entry, recursive: true);
            else File.Delete(entry);
        }
    }

    private static StartupRun? Once((string Program, string[] Arguments) command, string dataDir, TextWriter error)
    {
        var psi = new ProcessStartInfo(command.Program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in command.Arguments) psi.ArgumentList.Add(a);
        foreach (string a in new[] { "--first-frame-probe", "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        long launched = BenchClock.Now;
        using Process? p = Process.Start(psi);
        if (p is null)
        {
            error.WriteLine($"bench: could not start '{command.Program}'");
            return null;
        }
        Task<string> stdout = p.StandardOutput.ReadToEndAsync(), stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeoutMilliseconds))
        {
            p.Kill(entireProcessTree: true);
            error.WriteLine("bench: the probed game did not end within a minute; stopped it");
        }
        StartupRun? r = StartupRun.Parse(stdout.GetAwaiter().GetResult().Split('\n'), launched);
        if (r is null)
            error.WriteLine("bench: the windowed run reported no first frame: " + stderr.GetAwaiter().GetResult().Trim());
        return r;
    }
}
