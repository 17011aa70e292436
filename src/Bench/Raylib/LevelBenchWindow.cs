using Arcstar.Platform.Hosting;
using Arcstar.Platform.Hosting.Raylib;
using Arcstar.Platform.Rendering.Raylib;
using Raylib_cs;

namespace Arcstar.Bench.Raylib;

/// <summary>
/// The level benchmark's window: opened and drawn as the game's window is (resizable, no multisampling, the scene
/// renderer with its anti-aliasing and its model views' pictures, then every overlay pass), but with the frame rate uncapped and each frame stepped
/// by the caller; it records what each frame draws and can draw recorded frames again through a bare loop.
/// </summary>
internal sealed class LevelBenchWindow : IDisposable
{
    private readonly FrameRenderer _renderer = new();
    private BareReplay? _bare;

    public LevelBenchWindow(int width, int height, Logger log)
    {
        RaylibLog.RouteTo(log);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib_cs.Raylib.InitWindow(width, height, "Arcstar level benchmark");
        if (!Raylib_cs.Raylib.IsWindowReady())
            throw new InvalidOperationException("The benchmark window could not be opened.");
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(0);
    }

    public DrawRecording Recording { get; } = new();

    /// <summary>When set, the bare replay times its passes one by one.</summary>
    public PassTimes? Passes { get; set; }

    public bool ShouldClose => Raylib_cs.Raylib.WindowShouldClose();

    public int Width => Raylib_cs.Raylib.GetScreenWidth();
    public int Height => Raylib_cs.Raylib.GetScreenHeight();

    /// <summary>Draw calls of the last engine frame's 3D scene.</summary>
    public int DrawCalls => _renderer.Scene?.DrawCalls ?? 0;

    /// <summary>
    /// Makes the engine draw into this window at step 7 of its frames, telling the recording what it draws. The scene
    /// renderer is made and draws empty frames first, as the game's window does for its start-up scene long before a
    /// level: its shaders are compiled then, and the driver has met every pass, not in the level's first frame.
    /// </summary>
    public void Attach(Engine engine)
    {
        _renderer.Warm(engine);
        engine.Renderer = _renderer;
        engine.GetSystem<OverlayPasses>().Recorder = Recording;
        _renderer.Recorder = Recording;
    }

    /// <summary>Draws recorded frame <paramref name="i"/> of the recording through the bare loop, and presents it.</summary>
    public void BareFrame(int i)
    {
        SceneRenderer scene = _renderer.Scene ?? throw new InvalidOperationException("Draw an engine frame first.");
        _bare ??= new BareReplay(scene) { Passes = Passes };
        Raylib_cs.Raylib.BeginDrawing();
        _bare.Draw(Recording, Recording[i], Width, Height);
        Raylib_cs.Raylib.EndDrawing();
        Passes?.End(PassTimes.Present);
    }

    public void Dispose()
    {
        _bare?.Dispose();
        _renderer.Scene?.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }

    private sealed class FrameRenderer : IFrameRenderer
    {
        public SceneRenderer? Scene { get; private set; }

        public IDrawRecorder? Recorder { get; set; }

        /// <summary>
        /// Makes the scene renderer and draws two frames without a scene, unrecorded, as the game's start-up logo
        /// draws its first frames: the second prepares the driver for every pass.
        /// </summary>
        public void Warm(Engine engine)
        {
            Scene ??= new SceneRenderer();
            for (int i = 0; i < 2; i++)
            {
                Raylib_cs.Raylib.BeginDrawing();
                Scene.Draw(engine);
                Raylib_cs.Raylib.EndDrawing();
            }
        }

        public void Render(Engine engine)
        {
            Scene ??= new SceneRenderer();
            Scene.Recorder = Recorder;
            Raylib_cs.Raylib.BeginDrawing();
            Rlgl.Viewport(0, engine.Screen.BottomInset, engine.Screen.Width, engine.Screen.Height);
            Scene.Draw(engine);
            Scene.DrawViews(engine);
            engine.FindSystem<OverlayPasses>()?.DrawAll();
            Raylib_cs.Raylib.EndDrawing();
        }
    }
}
