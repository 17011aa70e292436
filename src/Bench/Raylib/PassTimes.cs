using System.Runtime.InteropServices;
using Raylib_cs;

namespace Arcstar.Bench.Raylib;

/// <summary>
/// The time the bare replay's passes take, each waited for (glFinish) before the next begins: slower than a frame
/// that lets the driver overlap them, but it shows where a software driver spends a frame. Run with the driver in one
/// thread (LP_NUM_THREADS=0 for llvmpipe) the figures are its processor time per pass.
/// </summary>
internal sealed partial class PassTimes
{
    public const int Clear = 0, Shadows = 1, Opaque = 2, Sky = 3, SeeThrough = 4, PostFilter = 5, Ui = 6, Present = 7;

    private static readonly string[] Names = ["clear", "shadow map", "opaque", "sky", "see-through and sprites", "anti-aliasing", "UI", "present"];

    private readonly double[] _milliseconds = new double[Names.Length];
    private long _mark;

    public int Frames { get; private set; }

    public void Start()
    {
        Finish();
        _mark = BenchClock.Now;
    }

    public void End(int pass)
    {
        Finish();
        long now = BenchClock.Now;
        _milliseconds[pass] += BenchClock.Milliseconds(_mark, now);
        _mark = now;
        if (pass == Present) Frames++;
    }

    public void Write(TextWriter output)
    {
        if (Frames == 0) return;
        output.WriteLine("  bare passes     " + string.Join(", ", Names.Select((n, i) => $"{n} {BenchStats.F(_milliseconds[i] / Frames, 2)} ms")) + " a frame");
    }

    private static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        glFinish();
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();
}
