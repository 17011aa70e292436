using System.CommandLine;
using System.Globalization;
using Arcstar.Game;
using Arcstar.Platform.Content;
using Arcstar.Platform.Hosting;
using Arcstar.Platform.Hosting.Raylib;

namespace Arcstar.Commands;

/// <summary>The root command: play in a window, or headless, from the start-up scene or a chosen one.</summary>
public static class PlayCommand
{
    /// <summary>The scene the game opens on when no --scene is given.</summary>
    public const string StartupScene = "startup";

    public static void Configure(RootCommand root, TextWriter error)
    {
        var scene = new Option<string>("--scene") { Description = "Start at this scene instead of the start-up scene" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window or audio device, as fast as possible" };
        var input = new Option<string>("--input") { Description = "Replay a pointer and key script (see README)" };
        var maxSeconds = new Option<double?>("--max-seconds") { Description = "Stop after this many seconds of game time" };
        var screenshot = new Option<string>("--screenshot") { Description = "Save the frame shown at --at seconds as PNG, then exit" };
        var at = new Option<double?>("--at") { Description = "Game time of the --screenshot, in seconds" };
        var window = new Option<string>("--window") { Description = "Window size WIDTHxHEIGHT (default 540x960)" };
        var dataDir = new Option<string>("--data-dir") { Description = "Data directory (default $XDG_DATA_HOME/arcstar)" };
        var seed = new Option<ulong?>("--seed") { Description = "Seed of the random numbers, for repeatable runs" };
        var dev = new Option<bool>("--dev") { Description = "Developer build: developer console and keys" };
        var firstFrameProbe = new Option<bool>("--first-frame-probe") { Hidden = true };
        foreach (Option o in new Option[] { scene, headless, input, maxSeconds, screenshot, at, window, dataDir, seed, dev, firstFrameProbe })
            root.Options.Add(o);

        root.SetAction(parse =>
        {
            var options = new LaunchOptions
            {
                Scene = parse.GetValue(scene),
                Headless = parse.GetValue(headless),
                InputFile = parse.GetValue(input),
                MaxSeconds = parse.GetValue(maxSeconds),
                ScreenshotFile = parse.GetValue(screenshot),
                ScreenshotAt = parse.GetValue(at),
                Window = parse.GetValue(window) is { } w ? LaunchOptions.ParseWindow(w) : (540, 960),
                DataDir = parse.GetValue(dataDir),
                Seed = parse.GetValue(seed),
                Dev = parse.GetValue(dev),
            };
            return Play(options, parse.GetValue(firstFrameProbe), error);
        });
    }

    public static int Play(LaunchOptions options, bool firstFrameProbe, TextWriter error)
    {
        options.Validate();
        InputScript? script = null;
        if (options.InputFile is not null)
        {
            try
            {
                script = InputScript.Load(options.InputFile);
            }
            catch (FormatException e)
            {
                throw new UsageException(e.Message);
            }
        }

        BuildSettings.DeveloperBuild = options.Dev;
        using var engine = new Engine(options.ToEngineOptions());
        string sceneName = options.Scene ?? DefaultScene(engine);
        if (!engine.Content.SceneExists(sceneName))
            throw new UsageException($"unknown scene '{sceneName}' (scenes are listed in content/scenes/catalogue.json)");
        var source = script is null ? null : new ScriptInputSource(script);
        if (options.Headless)
        {
            if (!TryLoad(() => engine.LoadFirstScene(sceneName), error)) return 1;
            engine.InputSource = source;
            HeadlessHost.Run(engine, options.MaxSeconds);
            return 0;
        }
        if (!WindowHost.DisplayAvailable)
        {
            error.WriteLine("arcstar: no display to open a window on (set DISPLAY, run under xvfb-run, or use --headless)");
            return 1;
        }
        // The scene is read on a worker thread while the window opens; it is built once both are ready.
        Task prepared = engine.PrepareSceneAsync(sceneName);
        bool loaded = false;
        var window = new WindowOptions
        {
            Width = options.Window.Width,
            Height = options.Window.Height,
            ScreenshotPath = options.ScreenshotFile,
            ScreenshotAt = options.ScreenshotAt ?? 0,
            MaxSeconds = options.MaxSeconds,
            FirstFramePresented = firstFrameProbe ? () => FirstFrameProbe.Report(engine) : null,
        };
        bool ok = WindowHost.Run(engine, window, source, () =>
        {
            loaded = TryLoad(() => { prepared.GetAwaiter().GetResult(); engine.LoadFirstScene(sceneName); }, error);
            if (!loaded) engine.Quit();
        });
        if (!loaded)
            return 1;
        if (!ok)
        {
            error.WriteLine($"arcstar: the screenshot could not be written to '{options.ScreenshotFile}'");
            return 1;
        }
        return 0;
    }

    private static bool TryLoad(Action load, TextWriter error)
    {
        try
        {
            load();
            return true;
        }
        catch (ContentException e)
        {
            error.WriteLine($"arcstar: {e.Message}");
            return false;
        }
    }

    /// <summary>The start-up scene, or while it is missing from the content, the first scene of the catalogue that exists.</summary>
    private static string DefaultScene(Engine engine) =>
        engine.Content.SceneExists(StartupScene)
            ? StartupScene
            : engine.Content.Catalogue.Names.FirstOrDefault(engine.Content.SceneExists) ?? StartupScene;

    internal static string Format(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
