using Arcstar.Platform.Input;
using Arcstar.Platform.Rendering.Raylib;
using Raylib_cs;

namespace Arcstar.Platform.Hosting.Raylib;

/// <summary>
/// The desktop window: a resizable, anti-aliased window that runs the engine at its target frame rate, draws each
/// frame and reads the mouse, keyboard and gamepad (or an input script). It carries out the game's window requests
/// (<see cref="WindowControl"/>, a script's window size) and saves a screenshot into the data directory on F12.
/// </summary>
public static partial class WindowHost
{
    private static readonly Lazy<bool> s_displayAvailable = new(ProbeDisplay);

    /// <summary>
    /// True when a display is available to open a window on. On Linux the X display is opened once to find out:
    /// raylib's window layer speaks X11 (Wayland desktops offer it too), and raylib crashes rather than fails when
    /// the display in DISPLAY cannot be reached.
    /// </summary>
    public static bool DisplayAvailable => s_displayAvailable.Value;

    /// <summary>
    /// Runs until the window closes or the game quits, then ends the run in order (<see cref="Engine.EndRun"/>; an
    /// exception from a frame ends it without); <paramref name="windowOpened"/> runs once the window exists, before
    /// the first frame. Returns false when a screenshot was asked for and not written: the export failed, or
    /// the run ended (the window closed, the game quit) before the screenshot's time.
    /// </summary>
    public static bool Run(Engine engine, WindowOptions options, IInputSource? script = null, Action? windowOpened = null) =>
        Run(options, engine.Log, () =>
        {
            windowOpened?.Invoke();
            return (engine, options);
        }, script);

    /// <summary>
    /// As the other <see cref="Run(Engine, WindowOptions, IInputSource?, Action?)"/>, for a game that is still being
    /// made while the window opens: the window is made hidden at the size of <paramref name="opening"/>, and
    /// <paramref name="ready"/> is called on this thread once it and its drawing resources exist, to wait for the
    /// engine with its first scene built and for the window's options, whose size, place and full screen may differ
    /// from the opening ones (they come from the player's settings, which the engine reads). The window takes them
    /// and is shown only then, so the player sees it only where it belongs, and a game that fails to start
    /// (<paramref name="ready"/> throws) never shows a window. Raylib's messages go to <paramref name="log"/> from the start.
    /// </summary>
    public static bool Run(WindowOptions opening, Logger log, Func<(Engine Engine, WindowOptions Options)> ready, IInputSource? script = null)
    {
        WindowOptions options = opening;
        RaylibLog.RouteTo(log);
        // Multisampling the window's own buffer makes it open about 0.1 s later under a software GL driver.
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (options.Multisample) flags |= ConfigFlags.Msaa4xHint;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        ComposeTable.SkipUnlessChosen();
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened.");
        Engine? engine = null;
        WindowControl? control = null;
        bool ok = true;
        try
        {
            Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
            // The shaders are compiled while the game may still be building its first scene.
            using var renderer = new WindowRenderer(() => options);
            (engine, options) = ready();
            control = engine.GetSystem<WindowControl>();
            if (options.Width != opening.Width || options.Height != opening.Height)
                Raylib_cs.Raylib.SetWindowSize(options.Width, options.Height);
            PlaceWindow(options);
            Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            OpenAt(control, options);
            int targetFps = FrameRateOf(control, options);
            Raylib_cs.Raylib.SetTargetFPS(targetFps);
            engine.Renderer = renderer;
            IInputSource input = script ?? new RaylibInput(engine.Screen);
            engine.InputSource = options.WrapInput?.Invoke(input) ?? input;
            // A run that ends at a game time (a screenshot, a time limit) is a tool's or a test's: losing the focus
            // to another window must not leave it waiting.
            engine.PauseOnFocusLoss = options.ScreenshotPath is null && options.MaxSeconds is null;
            bool first = true;
            while (!Raylib_cs.Raylib.WindowShouldClose() && !engine.QuitRequested && !renderer.Done)
            {
                FollowWindow(control);
                engine.Screen.Resize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
                float dt = options.FixedFrameTime ?? (first ? 1f / 60f : Raylib_cs.Raylib.GetFrameTime());
                // Only on a change: raylib logs every call.
                if (FrameRateOf(control, options) is int fps && fps != targetFps)
                {
                    targetFps = fps;
                    Raylib_cs.Raylib.SetTargetFPS(targetFps);
                }
                engine.Frame(dt);
                if (engine.Input.WindowSizeRequest is { } asked)
                    Raylib_cs.Raylib.SetWindowSize(asked.Width, asked.Height);
                if (first)
                {
                    first = false;
                    options.FirstFramePresented?.Invoke();
                    // The sound device opens once the first frame is up, rather than at the game's first sound,
                    // and without delaying that frame.
                    engine.GetSystem<Audio.AudioSystem>();
                }
                if (options.MaxSeconds is { } max && engine.Time.RealTime >= max - 1e-9)
                    break;
            }
            ok = options.ScreenshotPath is null || renderer.Done && !renderer.ScreenshotFailed;
            engine.EndRun();
        }
        finally
        {
            if (engine is not null) engine.Renderer = null;
            if (control is not null) control.HasWindow = false;
            Raylib_cs.Raylib.CloseWindow();
        }
        return ok;
    }

    /// <summary>Draws one frame: the 3D scene, the model views' pictures, then every overlay pass in order, then a requested screenshot of the whole window.</summary>
    private sealed class WindowRenderer(Func<WindowOptions> current) : IFrameRenderer, IDisposable
    {
        private readonly SceneRenderer _scene = new();

        public bool Done { get; private set; }
        public bool ScreenshotFailed { get; private set; }

        public void Render(Engine engine)
        {
            WindowOptions options = current();
            Raylib_cs.Raylib.BeginDrawing();
            // The game draws into its area, above the strip a banner keeps at the window's foot (GL counts from the foot).
            Rlgl.Viewport(0, engine.Screen.BottomInset, engine.Screen.Width, engine.Screen.Height);
            _scene.Draw(engine);
            _scene.DrawViews(engine);
            engine.FindSystem<OverlayPasses>()?.DrawAll();
            if (engine.Input.GetKeyDown(Key.F12))
                SaveScreenshot(engine);
            if (options.ScreenshotPath is { } path && engine.Time.RealTime >= options.ScreenshotAt - 1e-9 && !Done)
            {
                Rlgl.DrawRenderBatchActive();
                Image image = Raylib_cs.Raylib.LoadImageFromScreen();
                try
                {
                    string full = Path.GetFullPath(path);
                    Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                    ScreenshotFailed = !Raylib_cs.Raylib.ExportImage(image, full);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    // Reported by the caller through Run's result, as a failed export is.
                    ScreenshotFailed = true;
                }
                Raylib_cs.Raylib.UnloadImage(image);
                Done = true;
            }
            Raylib_cs.Raylib.EndDrawing();
        }

        public void Dispose() => _scene.Dispose();
    }

    private static unsafe bool ProbeDisplay()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11) ||
            !System.Runtime.InteropServices.NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) ||
            !System.Runtime.InteropServices.NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
            return false;
        IntPtr display = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (display == IntPtr.Zero) return false;
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(display);
        return true;
    }
}
