using System.Globalization;

namespace Arcstar.Bench.Level;

/// <summary>
/// The figures of one benchmarked play, worked out from its frames: frame times over the frames of play (every frame
/// but the level's first and the scene switches, which are reported apart), the worst in the first
/// <see cref="FrameLog.WarmUpSeconds"/>, each switch, the allocations of the steady state, and the ratio to the bare
/// loop over the same frames.
/// </summary>
public sealed class LevelBenchResult(string level, bool headless, FrameLog log, double buildMilliseconds, double wallSeconds,
    double gameSeconds, double? peakMegabytes, string outcome, int behaviourErrors)
{
    // The goals on the reference machine.
    public const double FpsGoal = 90, P99Goal = 16.7, MaxGoal = 33, SwitchGoal = 100, WindowMemoryGoal = 250, HeadlessMemoryGoal = 150;
    public const double RatioGoal = 1.25, HeadlessSpeedGoal = 50;

    private readonly double[] _play = Times(log, i => FrameLog.IsPlay(log.Frames[i]));

    public string Level => level;
    public bool Headless => headless;
    public double Mean => BenchStats.Mean(_play);
    public double Median => BenchStats.Percentile(_play, 50);
    public double P99 => BenchStats.Percentile(_play, 99);
    public double Max => _play.Length == 0 ? 0 : _play.Max();
    public double Fps => Mean > 0 ? 1000 / Mean : 0;
    /// <summary>The worst frame of play in the level's first seconds: of real time in a window (the warm-up a player sees), of game time headless.</summary>
    public double FirstSecondsMax =>
        Times(log, i => FrameLog.IsPlay(log.Frames[i]) && (headless ? log.Frames[i].Start : log.Frames[i].Wall) < FrameLog.WarmUpSeconds).DefaultIfEmpty(0).Max();

    /// <summary>From the start of the level's build to the end of its first frame.</summary>
    public double FirstLoad => buildMilliseconds + (log.Count > 0 ? log.Frames[0].Milliseconds : 0);

    public IReadOnlyList<(string Scene, double At, double Milliseconds)> Switches { get; } = [.. log.Switches()];

    /// <summary>The longest scene switch, the level's own load included.</summary>
    public double WorstLoad => Switches.Select(s => s.Milliseconds).Append(FirstLoad).Max();

    public double? PeakMegabytes => peakMegabytes;

    /// <summary>The bare replay's passes timed one by one, when asked for.</summary>
    internal Raylib.PassTimes? Passes { get; init; }

    /// <summary>In a window, how long after the level was asked for the warm-ups were done (NaN headless, where they overlap the play), and how many methods the code's compiled.</summary>
    public double WarmUpMilliseconds { get; init; } = double.NaN;

    public int WarmedMethods { get; init; }

    /// <summary>
    /// In a window, the size of the compile profile an earlier windowed run left, which this run's background
    /// threads compiled from (0 when there was none yet: this run records it); null headless, where none is used.
    /// </summary>
    public long? ProfileBytes { get; init; }

    /// <summary>Processor time of the whole process over the play (the bare replay's included in a window).</summary>
    public double CpuSeconds { get; init; }

    public int SteadyFrames => log.Steady().Count();

    public double AllocatedPerFrame => SteadyFrames == 0 ? 0 : (double)log.Steady().Sum(i => log.Frames[i].AllocatedBytes) / SteadyFrames;

    public int AllocatingFrames => log.Steady().Count(i => log.Frames[i].AllocatedBytes > 0);

    /// <summary>Game time over wall time, from the level's first frame to the end.</summary>
    public double Speed => wallSeconds > 0 ? gameSeconds / wallSeconds : 0;

    public double BareMean => BenchStats.Mean(Bare(cpu: false));

    /// <summary>The main thread's processor time a frame of play, and the bare loop's over the same frames (NaN where unknown).</summary>
    public double CpuMean => BenchStats.Mean(Cpu(log, i => FrameLog.IsPlay(log.Frames[i])));

    public double BareCpuMean => BenchStats.Mean(Bare(cpu: true));

    public double? Ratio => log.BareCount == 0 || BareMean <= 0 ? null : BenchStats.Mean(Times(log, i => i < log.BareCount && FrameLog.IsPlay(log.Frames[i]))) / BareMean;

    public void Write(TextWriter output)
    {
        string mode = headless ? "headless" : $"{LevelBench.Width} x {LevelBench.Height} window, frame rate uncapped";
        output.WriteLine($"level benchmark: {level}, {mode}, 1/60 s of game time a frame; {log.Count} frames, {F(gameSeconds, 1)} s of game time in {F(wallSeconds, 1)} s; {outcome}" +
                         (behaviourErrors > 0 ? $"; {behaviourErrors} behaviour errors" : ""));
        output.WriteLine($"  frames of play  mean {F(Mean, 3)} ms ({F(Fps, 1)} fps)  median {F(Median, 3)} ms  p99 {F(P99, 3)} ms  worst {F(Max, 2)} ms");
        if (!double.IsNaN(CpuMean))
            output.WriteLine($"  main thread     {F(CpuMean, 3)} ms of processor time a frame of play" + (headless || log.BareCount == 0 ? "" : $", the bare replay {F(BareCpuMean, 3)} ms"));
        if (Jit(early: true) + Jit(early: false) > 0)
            output.WriteLine($"  compiling code  {F(Jit(early: true), 1)} ms of the main thread in the first {FrameLog.WarmUpSeconds:0} s of play, {F(Jit(early: false), 1)} ms after");
        output.WriteLine($"  first {FrameLog.WarmUpSeconds:0} s     worst {F(FirstSecondsMax, 2)} ms (after the level's first frame)");
        output.WriteLine($"  slowest frames  {string.Join(", ", Slowest(5).Select(i => Describe(i)))} (game time; the main thread's processor time, its share compiling code, and the same frame drawn bare)");
        if (!double.IsNaN(CpuMean))
            output.WriteLine($"  busiest early   {string.Join(", ", BusiestEarly(5).Select(i => Describe(i)))} (frames of the first {FrameLog.WarmUpSeconds:0} s by the main thread's processor time, which load on the machine sways less)");
        if (!double.IsNaN(WarmUpMilliseconds))
            output.WriteLine($"  warm-ups        done {F(WarmUpMilliseconds, 0)} ms after the level was asked for ({WarmedMethods} methods compiled, the physics played), and the level loaded {F(LevelBench.StartupWaitMilliseconds / 1000, 1)} s after the window opened, as after the game's start-up logo and loader");
        if (ProfileBytes is { } profile)
            output.WriteLine(profile > 0
                ? $"  compile profile what an earlier windowed run compiled ({F(profile / 1024.0, 0)} KB) was compiled again in the background from launch, as at a player's second launch"
                : "  compile profile none yet: this run records what it compiles, for the next run to compile in the background from launch (as at a player's first launch)");
        string firstFrame = log.Count > 0 && !double.IsNaN(log.Frames[0].CpuMilliseconds)
            ? $", then its first frame: {F(log.Frames[0].Milliseconds, 1)} ms, {F(log.Frames[0].CpuMilliseconds, 1)} ms of the main thread's processor time"
            : ", then its first frame";
        output.WriteLine($"  level load      {F(FirstLoad, 1)} ms (build {F(buildMilliseconds, 1)} ms{firstFrame})");
        foreach ((string scene, double at, double ms) in Switches)
            output.WriteLine($"  scene switch    to {scene} at {F(at, 2)} s: {F(ms, 1)} ms (the frame that switched and the new scene's first)");
        output.WriteLine($"  processor time  {F(CpuSeconds, 1)} s over the play ({F(CpuSeconds / Math.Max(wallSeconds, 1e-9), 2)} cores busy{(headless ? "" : ", the bare replay's included")})");
        output.WriteLine($"  peak memory     {(peakMegabytes is { } mb ? F(mb, 1) + " MB resident" : "unknown on this system")}");
        output.WriteLine($"  allocated       {F(AllocatedPerFrame, 1)} bytes per frame in the steady state ({AllocatingFrames} of {SteadyFrames} frames allocated)");
        if (headless)
            output.WriteLine($"  speed           {F(Speed, 1)} times real time");
        else if (Ratio is { } ratio)
            output.WriteLine($"  bare replay     mean {F(BareMean, 3)} ms over the same {log.BareCount} frames; ratio {F(ratio, 3)} (engine over bare, frames of play)");
        Passes?.Write(output);
        WriteGoals(output);
        output.WriteLine(Json());
    }

    private void WriteGoals(TextWriter output)
    {
        var goals = new List<(string, bool)>();
        if (!headless)
        {
            goals.Add(($"mean at least {FpsGoal} fps", Fps >= FpsGoal));
            goals.Add(($"p99 under {P99Goal} ms", P99 < P99Goal));
            goals.Add(($"no frame of play over {MaxGoal} ms", Max <= MaxGoal));
            if (Ratio is { } r) goals.Add(($"within {RatioGoal} times the bare loop", r <= RatioGoal));
        }
        else
        {
            goals.Add(($"at least {HeadlessSpeedGoal} times real time", Speed >= HeadlessSpeedGoal));
        }
        // Headless, the level loads as the process starts, with nothing compiled yet: a tool's start, which no player
        // waits for, so only the switches count there.
        if (headless) goals.Add(($"scene switches under {SwitchGoal} ms (the level's cold load aside)", Switches.All(s => s.Milliseconds < SwitchGoal)));
        else goals.Add(($"scene switches under {SwitchGoal} ms", WorstLoad < SwitchGoal));
        double memoryGoal = headless ? HeadlessMemoryGoal : WindowMemoryGoal;
        if (peakMegabytes is { } mb) goals.Add(($"peak memory at most {memoryGoal} MB", mb <= memoryGoal));
        goals.Add(("nothing allocated per frame", AllocatedPerFrame == 0));
        output.WriteLine("  goals           " + string.Join("; ", goals.Select(g => $"{g.Item1}: {(g.Item2 ? "met" : "MISSED")}")));
    }

    public string Json()
    {
        var inv = CultureInfo.InvariantCulture;
        string switches = string.Join(",", Switches.Select(s => F(s.Milliseconds, 1)));
        string tail = headless
            ? $"\"speed\":{F(Speed, 1)}"
            : $"\"ratio\":{(Ratio is { } r ? F(r, 3) : "null")},\"bare_mean_ms\":{F(BareMean, 3)},\"main_cpu_ms\":{Num(CpuMean)},\"first5s_main_max_ms\":{Num(BusiestEarly(1).Select(i => log.Frames[i].CpuMilliseconds).DefaultIfEmpty(double.NaN).First())},\"bare_main_cpu_ms\":{Num(BareCpuMean)}";
        return string.Create(inv,
            $"{{\"bench\":\"level\",\"mode\":\"{(headless ? "headless" : "window")}\",\"level\":\"{level}\",\"fps\":{F(Fps, 1)},\"mean_ms\":{F(Mean, 3)},\"median_ms\":{F(Median, 3)}," +
            $"\"p99_ms\":{F(P99, 3)},\"max_ms\":{F(Max, 2)},\"first5s_max_ms\":{F(FirstSecondsMax, 2)},\"load_ms\":{F(WorstLoad, 1)},\"switch_ms\":[{switches}]," +
            $"\"rss_mb\":{(peakMegabytes is { } mb ? F(mb, 1) : "null")},\"cpu_s\":{F(CpuSeconds, 1)},\"alloc_bytes_per_frame\":{F(AllocatedPerFrame, 1)},{tail},\"frames\":{log.Count}}}");
    }

    /// <summary>The slowest frames of play by their place in the log, slowest first, to find what a hitch came with.</summary>
    public IEnumerable<int> Slowest(int count)
    {
        var play = new List<int>();
        for (int i = 0; i < log.Count; i++)
            if (FrameLog.IsPlay(log.Frames[i])) play.Add(i);
        return play.OrderByDescending(i => log.Frames[i].Milliseconds).Take(count);
    }

    /// <summary>The frames of play of the level's first seconds that kept the main thread busiest, busiest first.</summary>
    public IEnumerable<int> BusiestEarly(int count)
    {
        var early = new List<int>();
        for (int i = 0; i < log.Count; i++)
            if (FrameLog.IsPlay(log.Frames[i]) && log.Frames[i].Start < FrameLog.WarmUpSeconds) early.Add(i);
        return early.OrderByDescending(i => log.Frames[i].CpuMilliseconds).Take(count);
    }

    /// <summary>
    /// A frame's time with what shows where it went: a main thread that was busy for most of it did work of its own,
    /// and a bare replay as slow as the frame says the drawing (or the machine) took it.
    /// </summary>
    private string Describe(int i)
    {
        FrameRecord f = log.Frames[i];
        string cpu = double.IsNaN(f.CpuMilliseconds) ? "" : $"main {F(f.CpuMilliseconds, 1)}";
        string jit = f.JitMilliseconds >= 0.05 ? $"jit {F(f.JitMilliseconds, 1)}" : "";
        string bare = i < log.BareCount ? $"bare {F(log.Bare[i].Wall, 1)}" : "";
        string why = string.Join(", ", new[] { cpu, jit, bare }.Where(s => s.Length > 0));
        return $"{F(f.Milliseconds, 1)} ms at {F(f.Start, 2)} s" + (why.Length > 0 ? $" ({why})" : "");
    }

    /// <summary>The main thread's compiling time over the frames of play of the level's first seconds, or after them.</summary>
    public double Jit(bool early)
    {
        double sum = 0;
        foreach (FrameRecord f in log.Frames)
            if (FrameLog.IsPlay(f) && f.Start < FrameLog.WarmUpSeconds == early) sum += f.JitMilliseconds;
        return sum;
    }

    private IReadOnlyList<double> Bare(bool cpu)
    {
        var bare = new List<double>();
        for (int i = 0; i < log.BareCount; i++)
            if (FrameLog.IsPlay(log.Frames[i])) bare.Add(cpu ? log.Bare[i].Cpu : log.Bare[i].Wall);
        return bare;
    }

    private static double[] Cpu(FrameLog log, Func<int, bool> include)
    {
        var times = new List<double>();
        for (int i = 0; i < log.Count; i++)
            if (include(i)) times.Add(log.Frames[i].CpuMilliseconds);
        return [.. times];
    }

    private static double[] Times(FrameLog log, Func<int, bool> include)
    {
        var times = new List<double>();
        for (int i = 0; i < log.Count; i++)
            if (include(i)) times.Add(log.Frames[i].Milliseconds);
        return [.. times];
    }

    private static string F(double v, int digits) => BenchStats.F(v, digits);

    private static string Num(double v) => double.IsNaN(v) ? "null" : F(v, 3);
}
