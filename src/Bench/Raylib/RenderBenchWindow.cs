using Arcstar.Platform.Rendering.Raylib;
using Raylib_cs;

namespace Arcstar.Bench.Raylib;

/// <summary>
/// A window for the render benchmark: like the game's window (the same scene renderer, anti-aliased by it) but with the frame
/// rate uncapped and stepped by the caller one frame at a time, so that an engine frame and a bare raylib frame can be
/// timed side by side in one run.
/// </summary>
internal sealed class RenderBenchWindow : IDisposable
{
    private readonly FrameRenderer _renderer = new();

    public RenderBenchWindow(int width, int height)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib_cs.Raylib.InitWindow(width, height, "Arcstar render benchmark");
        if (!Raylib_cs.Raylib.IsWindowReady())
            throw new InvalidOperationException("The benchmark window could not be opened.");
        Raylib_cs.Raylib.SetTargetFPS(0);
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Draw calls of the last engine frame.</summary>
    public int DrawCalls => _renderer.Scene?.DrawCalls ?? 0;

    /// <summary>Shadow-map passes the engine's renderer has drawn.</summary>
    public int ShadowPasses => _renderer.Scene?.ShadowPasses ?? 0;

    /// <summary>Makes the engine draw into this window at step 7 of its frames.</summary>
    public void Attach(Engine engine)
    {
        engine.Screen.Resize(Width, Height);
        engine.Renderer = _renderer;
    }

    /// <summary>A bare frame: the loop draws, the window presents.</summary>
    public void BareFrame(BareRenderLoop loop, float time)
    {
        Raylib_cs.Raylib.BeginDrawing();
        loop.Frame(time, Width, Height);
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>Takes what the engine's last frame drew, for a bare loop to draw the same.</summary>
    public BareRenderLoop CaptureBare(Engine engine) =>
        BareRenderLoop.Capture(engine, _renderer.Scene ?? throw new InvalidOperationException("Draw an engine frame first."));

    public void Dispose()
    {
        _renderer.Scene?.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }

    private sealed class FrameRenderer : IFrameRenderer
    {
        public SceneRenderer? Scene { get; private set; }

        public void Render(Engine engine)
        {
            Scene ??= new SceneRenderer();
            Raylib_cs.Raylib.BeginDrawing();
            Scene.Draw(engine);
            Raylib_cs.Raylib.EndDrawing();
        }
    }
}
