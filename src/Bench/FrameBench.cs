using Arcstar.Bench.Startup;

namespace Arcstar.Bench;

/// <summary>
/// Headless frames of 1,000 objects, each with one behaviour that moves its transform every frame; and, in a window,
/// the game's start as a player sees it: from launch to the first frame, and to the first frame of the saved level.
/// </summary>
public static class FrameBench
{
    /// <summary>Launch to the first frame on screen should take no longer than this.</summary>
    public const double FirstFrameGoalSeconds = 0.3;

    private const int Objects = 1000;
    private const double WarmupMilliseconds = 1500;
    private const int MeasuredFrames = 3000;

    public static int Run(TextWriter output, TextWriter error, bool measureWindow)
    {
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        using var engine = new Engine(new EngineOptions { ContentRoot = content, DataDirectory = Path.GetTempPath(), Seed = 1 });
        engine.Scene.SetIdentity("bench");
        for (int i = 0; i < Objects; i++)
        {
            SceneObject o = engine.Scene.CreateObject("mover" + i);
            o.AddComponent<BenchMover>().Phase = i * 0.01f;
        }
        const float dt = 1f / 60f;
        // Long enough for the tiered JIT to finish optimising the frame, as it will have in a real session.
        long warmStart = BenchClock.Now;
        while (BenchClock.Milliseconds(warmStart, BenchClock.Now) < WarmupMilliseconds) engine.Frame(dt);

        var times = new double[MeasuredFrames];
        long allocated = BenchClock.TimeEach(() => engine.Frame(dt), times);
        double perFrameAlloc = (double)allocated / MeasuredFrames;

        double mean = BenchStats.Mean(times), p99 = BenchStats.Percentile(times, 99);
        StartupRun? start = measureWindow && Platform.Hosting.Raylib.WindowHost.DisplayAvailable ? StartupBench.Measure(error) : null;

        output.WriteLine($"frame benchmark: {Objects} objects with one moving behaviour each, {MeasuredFrames} headless frames");
        output.WriteLine($"  mean frame   {BenchStats.F(mean)} ms");
        output.WriteLine($"  p99 frame    {BenchStats.F(p99)} ms");
        output.WriteLine($"  allocated    {BenchStats.F(perFrameAlloc, 1)} bytes per frame");
        WriteStart(output, start);
        output.WriteLine($"{{\"bench\":\"frame\",\"objects\":{Objects},\"mean_ms\":{BenchStats.F(mean)},\"p99_ms\":{BenchStats.F(p99)},\"alloc_bytes_per_frame\":{BenchStats.F(perFrameAlloc, 1)}," +
                         $"\"first_frame_s\":{Json(start?.FirstFrame)},\"level\":{(start?.Level is { } l ? $"\"{l}\"" : "null")},\"level_frame_s\":{Json(start?.LevelFrame)}," +
                         $"\"designed_waits_s\":{Json(start?.DesignedWaits)},\"level_frame_without_waits_s\":{Json(start?.LevelFrameWithoutWaits)},\"level_load_s\":{Json(start?.LevelLoad)}}}");
        return 0;
    }

    private static void WriteStart(TextWriter output, StartupRun? start)
    {
        if (start is null)
        {
            output.WriteLine("  start-up not measured (no display, or --no-window)");
            return;
        }
        string verdict = start.FirstFrame <= FirstFrameGoalSeconds ? "within" : "over";
        output.WriteLine($"  first frame  {BenchStats.F(start.FirstFrame, 3)} s after launch ({verdict} the goal of {FirstFrameGoalSeconds} s; best of the runs)");
        if (start.LevelFrame is not { } level)
        {
            output.WriteLine("  the start-up scene loaded no level");
            return;
        }
        output.WriteLine($"  {start.Level} playable {BenchStats.F(level, 3)} s after launch: the logo and the loader wait " +
                         $"{BenchStats.F(start.DesignedWaits ?? 0, 3)} s by design, which leaves {BenchStats.F(start.LevelFrameWithoutWaits ?? 0, 3)} s; " +
                         $"the level's load {BenchStats.F((start.LevelLoad ?? 0) * 1000, 1)} ms");
    }

    private static string Json(double? v) => v is { } x ? BenchStats.F(x, 3) : "null";
}

/// <summary>Moves its object back and forth along x every frame.</summary>
internal sealed class BenchMover : Behaviour
{
    private float _velocity = 1f;

    public float Phase { get; set; }

    protected internal override void OnUpdate()
    {
        Transform t = Transform;
        Vec3 p = t.LocalPosition;
        p.X += _velocity * Time.DeltaTime;
        if (p.X > 1 + Phase || p.X < -1 - Phase) _velocity = -_velocity;
        t.LocalPosition = p;
    }
}
