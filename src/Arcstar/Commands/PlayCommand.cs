using System.CommandLine;
using Arcstar.Game;
using Arcstar.Platform.Adverts;
using Arcstar.Platform.Files;
using Arcstar.Platform.Hosting;
using Arcstar.Platform.Input;
using Arcstar.Platform.Hosting.Raylib;

namespace Arcstar.Commands;

/// <summary>The root command: play in a window, or headless, from the start-up scene or a chosen one.</summary>
public static partial class PlayCommand
{
    /// <summary>The scene the game opens on when no --scene is given.</summary>
    public const string StartupScene = "startup";

    public static void Configure(RootCommand root, TextWriter output, TextWriter error)
    {
        var scene = new Option<string>("--scene") { Description = "Start at this scene instead of the start-up scene (see --list-scenes)", HelpName = "NAME" };
        var stage = OptionValues.Stage("--stage", "Start the --scene level at this stage, 1 to 4, instead of its first (for trying one stage)");
        var listScenes = new Option<bool>("--list-scenes") { Description = "List the scenes --scene can start at, then exit" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window or audio device, as fast as possible (for at most 600 s without --max-seconds)" };
        var input = new Option<string>("--input") { Description = "Replay an input script: pointer, keys and gamepad (format below)", HelpName = "FILE" };
        var maxSeconds = OptionValues.Seconds("--max-seconds", "Stop after this many seconds of the run, paused time included (above 0, up to a day: 86400)", zeroAllowed: false);
        var screenshot = new Option<string>("--screenshot") { Description = "Save the frame shown at --at seconds as a PNG file, then exit", HelpName = "FILE" };
        var at = OptionValues.Seconds("--at", "When to take the --screenshot, in seconds of the run as script times count them (default 0, up to --max-seconds)", zeroAllowed: true);
        var window = OptionValues.Window("--window", "Window size in pixels (default 540x960)");
        var dataDir = new Option<string>(LaunchOptions.DataDirOption) { Description = "Where the save file and event logs go (default below)", HelpName = "DIR" };
        var configDir = new Option<string>(LaunchOptions.ConfigDirOption) { Description = "Where the settings file goes (default below; a headless run without it plays with the default settings)", HelpName = "DIR" };
        var record = new Option<string>("--record") { Description = "Write the play's input to FILE as an input script, which --input with the same --seed replays", HelpName = "FILE" };
        var seed = OptionValues.Seed("--seed", "Seed of the random numbers: the same seed and input repeat a run");
        var ads = OptionValues.Ads("--ads", "How the stand-in advert network behaves (default fill; see below)");
        var dev = new Option<bool>("--dev") { Description = "Developer build: developer console and keys (below)" };
        var verbose = new Option<bool>("--verbose") { Description = "Also show what the engine, raylib and the sound library report on the way" };
        var firstFrameProbe = new Option<bool>("--first-frame-probe") { Hidden = true };
        foreach (Option o in new Option[] { scene, stage, listScenes, headless, input, record, maxSeconds, screenshot, at, window, dataDir, configDir, seed, ads, dev, verbose, firstFrameProbe })
            root.Options.Add(o);

        root.SetAction(parse =>
        {
            var options = new LaunchOptions
            {
                Scene = parse.GetValue(scene),
                Stage = parse.GetValue(stage),
                Headless = parse.GetValue(headless),
                InputFile = parse.GetValue(input),
                MaxSeconds = parse.GetValue(maxSeconds),
                ScreenshotFile = parse.GetValue(screenshot),
                ScreenshotAt = parse.GetValue(at),
                Window = parse.GetValue(window) ?? (540, 960),
                WindowGiven = parse.GetValue(window) is not null,
                RecordFile = parse.GetValue(record),
                DataDir = parse.GetValue(dataDir),
                ConfigDir = parse.GetValue(configDir),
                Seed = parse.GetValue(seed),
                Ads = parse.GetValue(ads) ?? DesktopAdMode.Fill,
                Dev = parse.GetValue(dev),
                Verbose = parse.GetValue(verbose),
            };
            if (parse.GetValue(listScenes))
                return SceneList.Print(options.ContentRoot, output);
            return Play(options, parse.GetValue(firstFrameProbe), error);
        });
    }

    public static int Play(LaunchOptions options, bool firstFrameProbe, TextWriter error)
    {
        options.Validate();
        InputScript? script = LoadScript(options.InputFile);
        if (!options.Headless && !WindowHost.DisplayAvailable)
        {
            string? display = Environment.GetEnvironmentVariable("DISPLAY");
            string why = string.IsNullOrEmpty(display) ? "DISPLAY is unset" : $"the display '{Cli.Printable(display)}' cannot be opened";
            error.WriteLine($"arcstar: no display to open a window on: {why} (run under xvfb-run, or use --headless)");
            return Cli.RunFailed;
        }

        string dataDirectory = options.CheckedDataDirectory!;
        // Two games on one data directory would each save over the other's progress.
        using DirectoryLock guard = DirectoryLock.TryAcquire(dataDirectory)
            ?? throw new UsageException($"another game is running on the data directory '{dataDirectory}'; close it first, or give another {LaunchOptions.DataDirOption}");

        // In a window, what the last run compiled is compiled again on background threads from here on.
        string? noProfile = null;
        if (!options.Headless) CompileProfile.Start(dataDirectory, out noProfile);
        using var engine = new Engine(options.ToEngineOptions(error));
        engine.Log.Info($"the data directory '{dataDirectory}' is this game's until it ends");
        if (noProfile is not null) engine.Log.Warn(noProfile);
        StartOptions start = StartOptions.Of(engine);
        start.DeveloperBuild = options.Dev;
        start.Stage = options.Stage;
        // The build's advert account is checked before anything opens: a broken one names its file and field.
        AdvertAccount.Of(engine.Content);
        engine.GetSystem<DesktopAdMediation>().Mode = options.Ads;
        string sceneName = options.Scene ?? DefaultScene(engine);
        SceneList.CheckStartable(engine.Content, sceneName);
        IInputSource? source = script is null ? null : new ScriptInputSource(script);
        SettingsSystem settings = UseSettings(engine, options);
        using InputRecorder? recorder = StartRecording(engine, options, sceneName);
        using QuitSignals signals = QuitSignals.Route(engine);
        if (options.Headless)
        {
            // A tool's play: the code is compiled on workers beside the build and the first frames.
            engine.StartWarmUps();
            engine.LoadFirstScene(sceneName);
            CheckStage(engine, options.Stage);
            engine.InputSource = recorder is null ? source : recorder.Wrap(source);
            HeadlessHost.Run(engine, options.MaxSeconds);
            return signals.ExitCode ?? 0;
        }

        // The scene is read on a worker thread while the window opens; it is built once both are ready.
        Task prepared = engine.PrepareSceneAsync(sceneName);
        WindowOptions window = WindowFor(engine, options, settings, recorder, firstFrameProbe);
        bool ok = WindowHost.Run(engine, window, source, () =>
        {
            prepared.GetAwaiter().GetResult();
            engine.LoadFirstScene(sceneName);
            CheckStage(engine, options.Stage);
        });
        if (!options.EndsAtSetTime) settings.RememberWindow();
        if (signals.ExitCode is int interrupted) return interrupted;
        if (ok) return 0;
        double end = engine.Time.RealTime;
        error.WriteLine(end + 1e-9 < window.ScreenshotAt
            ? $"arcstar: the run ended at {LaunchOptions.Format(end)} s, before the screenshot at --at {LaunchOptions.Format(window.ScreenshotAt)}; no file was written"
            : $"arcstar: the screenshot could not be written to '{options.ScreenshotFile}'");
        return Cli.RunFailed;
    }

    /// <summary>A --stage that the level does not have is refused rather than quietly played from the first stage.</summary>
    private static void CheckStage(Engine engine, int? stage)
    {
        if (stage is not { } asked) return;
        GameController? level = GameController.Of(engine.Scene);
        if (level is null)
            throw new UsageException($"--stage needs a level scene; '{engine.Scene.Name}' has no level controller");
        if (level.Stage != asked)
        {
            IEnumerable<int> stages = Enumerable.Range(1, level.Stages.Length).Where(s => level.Stages[s - 1] is not null);
            throw new UsageException($"{engine.Scene.Name} has no stage {asked} (its stages: {string.Join(", ", stages)})");
        }
    }

    private static InputScript? LoadScript(string? file)
    {
        if (file is null) return null;
        try
        {
            return InputScript.Load(file);
        }
        catch (FormatException e)
        {
            throw new UsageException(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"input script '{file}' cannot be read: {e.Message}");
        }
    }

    /// <summary>The start-up scene, or while it is missing from the content, the first scene of the catalogue that exists.</summary>
    private static string DefaultScene(Engine engine) =>
        engine.Content.SceneExists(StartupScene)
            ? StartupScene
            : engine.Content.Catalogue.Names.FirstOrDefault(engine.Content.SceneExists) ?? StartupScene;
}
