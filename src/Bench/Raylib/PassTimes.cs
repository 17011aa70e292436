using System.Runtime.InteropServices;
using Raylib_cs;

namespace Arcstar.Bench.Raylib;

/// <summary>
/// The time the bare replay's passes take, each waited for (glFinish) before the next begins: slower than a frame
/// that lets the driver overlap them, but it shows where a software driver spends a frame. Run with the driver in one
/// thread (LP_NUM_THREADS=0 for llvmpipe) the figures are its processor time per pass. Where the driver counts them
/// (pipeline statistics), it also tells how many fragments and vertices each pass shaded: on a software driver the
/// fill is most of the frame, and the vertices are shaded on the thread that draws.
/// </summary>
internal sealed partial class PassTimes
{
    public const int Clear = 0, Shadows = 1, Opaque = 2, Sky = 3, SeeThrough = 4, PostFilter = 5, Ui = 6, Present = 7;

    private const uint FragmentShaderInvocations = 0x82F4;
    private const uint VertexShaderInvocations = 0x82F0;
    private const uint QueryResult = 0x8866;
    private const uint NoError = 0;

    private static readonly string[] Names = ["clear", "shadow map", "opaque", "sky", "see-through and sprites", "anti-aliasing", "UI", "present"];

    private readonly double[] _milliseconds = new double[Names.Length];
    private readonly double[] _fragments = new double[Names.Length];
    private readonly double[] _vertices = new double[Names.Length];
    private long _mark;
    private uint _query, _vertexQuery;
    private bool _counting;
    private bool _triedQuery;

    public int Frames { get; private set; }

    /// <summary>Shadow-map passes the replay drew, against <see cref="Frames"/>.</summary>
    public int ShadowPasses { get; set; }

    public void Start()
    {
        Finish();
        _mark = BenchClock.Now;
        // What the engine's own frame shaded before the replay began is not the replay's.
        if (_counting) EndCount();
        BeginCount();
    }

    public void End(int pass)
    {
        Finish();
        long now = BenchClock.Now;
        _milliseconds[pass] += BenchClock.Milliseconds(_mark, now);
        _mark = now;
        if (_counting)
        {
            EndCount();
            glGetQueryObjectui64v(_query, QueryResult, out ulong n);
            _fragments[pass] += n;
            glGetQueryObjectui64v(_vertexQuery, QueryResult, out ulong v);
            _vertices[pass] += v;
        }
        if (pass == Present) Frames++;
        BeginCount();
    }

    public void Write(TextWriter output)
    {
        if (Frames == 0) return;
        output.WriteLine("  bare passes     " + string.Join(", ", Names.Select((n, i) => $"{n} {BenchStats.F(_milliseconds[i] / Frames, 2)} ms")) + " a frame");
        output.WriteLine($"  shadow map      redrawn in {ShadowPasses} of {Frames} frames");
        if (_counting)
        {
            output.WriteLine("  fragments       " + string.Join(", ", Names.Select((n, i) => $"{n} {BenchStats.F(_fragments[i] / Frames / 1000, 0)}k")) + " shaded a frame");
            output.WriteLine("  vertices        " + string.Join(", ", Names.Select((n, i) => $"{n} {BenchStats.F(_vertices[i] / Frames / 1000, 1)}k")) + " shaded a frame");
        }
    }

    private void BeginCount()
    {
        if (!_triedQuery)
        {
            _triedQuery = true;
            // Not every driver has pipeline statistics; without them the times alone are reported.
            glGetError();
            glGenQueries(1, out _query);
            glGenQueries(1, out _vertexQuery);
            glBeginQuery(FragmentShaderInvocations, _query);
            glBeginQuery(VertexShaderInvocations, _vertexQuery);
            _counting = glGetError() == NoError;
            return;
        }
        if (_counting)
        {
            glBeginQuery(FragmentShaderInvocations, _query);
            glBeginQuery(VertexShaderInvocations, _vertexQuery);
        }
    }

    private static void EndCount()
    {
        glEndQuery(FragmentShaderInvocations);
        glEndQuery(VertexShaderInvocations);
    }

    private static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        glFinish();
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();

    [LibraryImport("libGL.so.1")]
    private static partial uint glGetError();

    [LibraryImport("libGL.so.1")]
    private static partial void glGenQueries(int n, out uint id);

    [LibraryImport("libGL.so.1")]
    private static partial void glBeginQuery(uint target, uint id);

    [LibraryImport("libGL.so.1")]
    private static partial void glEndQuery(uint target);

    [LibraryImport("libGL.so.1")]
    private static partial void glGetQueryObjectui64v(uint id, uint name, out ulong value);
}
