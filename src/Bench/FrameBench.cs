using System.Diagnostics;
using System.Globalization;

namespace Arcstar.Bench;

/// <summary>
/// Headless frames of 1,000 objects, each with one behaviour that moves its transform every frame; and, in a window,
/// the time from process start to the first presented frame.
/// </summary>
public static class FrameBench
{
    /// <summary>What a game started with --first-frame-probe prints before the seconds from its launch to its first frame.</summary>
    public const string FirstFrameMarker = "first_frame_s=";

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
        double? firstFrame = measureWindow ? MeasureFirstFrame(error) : null;

        output.WriteLine($"frame benchmark: {Objects} objects with one moving behaviour each, {MeasuredFrames} headless frames");
        output.WriteLine($"  mean frame   {BenchStats.F(mean)} ms");
        output.WriteLine($"  p99 frame    {BenchStats.F(p99)} ms");
        output.WriteLine($"  allocated    {BenchStats.F(perFrameAlloc, 1)} bytes per frame");
        output.WriteLine(firstFrame is { } s
            ? $"  first windowed frame {BenchStats.F(s, 3)} s after launch"
            : "  first windowed frame not measured (no display, or --no-window)");
        string ff = firstFrame is { } f ? BenchStats.F(f, 3) : "null";
        output.WriteLine($"{{\"bench\":\"frame\",\"objects\":{Objects},\"mean_ms\":{BenchStats.F(mean)},\"p99_ms\":{BenchStats.F(p99)},\"alloc_bytes_per_frame\":{BenchStats.F(perFrameAlloc, 1)},\"first_frame_s\":{ff}}}");
        return 0;
    }

    /// <summary>Starts the game in a window on the sandbox scene and reads how long its first frame took to appear.</summary>
    private static double? MeasureFirstFrame(TextWriter error)
    {
        if (!Platform.Hosting.Raylib.WindowHost.DisplayAvailable || Environment.ProcessPath is not { } exe)
            return null;
        string dataDir = Path.Combine(Path.GetTempPath(), "arcstar-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var best = double.MaxValue;
        // The first launch also warms the disk cache; the best of three is the figure a player sees.
        for (int run = 0; run < 3; run++)
        {
            var psi = new ProcessStartInfo(exe)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (string a in new[] { "--scene", "sandbox", "--first-frame-probe", "--data-dir", dataDir }) psi.ArgumentList.Add(a);
            using Process? p = Process.Start(psi);
            if (p is null) return null;
            string stdout = p.StandardOutput.ReadToEnd();
            p.WaitForExit(30_000);
            string? line = stdout.Split('\n').FirstOrDefault(l => l.StartsWith(FirstFrameMarker, StringComparison.Ordinal));
            if (line is null)
            {
                error.WriteLine("bench: the windowed run reported no first frame: " + p.StandardError.ReadToEnd().Trim());
                return null;
            }
            best = Math.Min(best, double.Parse(line[FirstFrameMarker.Length..], CultureInfo.InvariantCulture));
        }
        return best;
    }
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
