using Arcstar.Platform.Input;
using Arcstar.Platform.Rendering.Raylib;
using Raylib_cs;

namespace Arcstar.Platform.Hosting.Raylib;

/// <summary>
/// The desktop window: a resizable, anti-aliased window that runs the engine at its target frame rate, draws each
/// frame and reads the mouse and keyboard (or an input script).
/// </summary>
public static class WindowHost
{
    /// <summary>True when a display is available to open a window on.</summary>
    public static bool DisplayAvailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Runs until the window closes or the game quits. Returns false when a requested screenshot could not be written.</summary>
    public static bool Run(Engine engine, WindowOptions options, IInputSource? script = null)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened.");
        bool ok = true;
        try
        {
            Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
            Raylib_cs.Raylib.SetTargetFPS(options.Uncapped ? 0 : engine.Time.TargetFrameRate);
            using var renderer = new WindowRenderer(options);
            engine.Renderer = renderer;
            engine.InputSource = script ?? new RaylibInput();
            bool first = true;
            while (!Raylib_cs.Raylib.WindowShouldClose() && !engine.QuitRequested && !renderer.Done)
            {
                engine.Screen.Resize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
                float dt = first ? 1f / 60f : Raylib_cs.Raylib.GetFrameTime();
                if (!options.Uncapped && engine.Time.TargetFrameRate > 0)
                    Raylib_cs.Raylib.SetTargetFPS(engine.Time.TargetFrameRate);
                engine.Frame(dt);
                if (first)
                {
                    first = false;
                    options.FirstFramePresented?.Invoke();
                }
                if (options.MaxSeconds is { } max && engine.Time.GameTimeD >= max)
                    break;
            }
            ok = !renderer.ScreenshotFailed;
        }
        finally
        {
            engine.Renderer = null;
            Raylib_cs.Raylib.CloseWindow();
        }
        return ok;
    }

    /// <summary>Draws one frame: the 3D scene, then every overlay pass in order, then a requested screenshot.</summary>
    private sealed class WindowRenderer(WindowOptions options) : IFrameRenderer, IDisposable
    {
        private readonly SceneRenderer _scene = new();

        public bool Done { get; private set; }
        public bool ScreenshotFailed { get; private set; }

        public void Render(Engine engine)
        {
            Raylib_cs.Raylib.BeginDrawing();
            _scene.Draw(engine);
            engine.FindSystem<OverlayPasses>()?.DrawAll();
            if (options.ScreenshotPath is { } path && engine.Time.GameTimeD >= options.ScreenshotAt - 1e-9 && !Done)
            {
                Rlgl.DrawRenderBatchActive();
                Image image = Raylib_cs.Raylib.LoadImageFromScreen();
                string full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                ScreenshotFailed = !Raylib_cs.Raylib.ExportImage(image, full);
                Raylib_cs.Raylib.UnloadImage(image);
                Done = true;
            }
            Raylib_cs.Raylib.EndDrawing();
        }

        public void Dispose() => _scene.Dispose();
    }
}
