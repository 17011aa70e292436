/*
 * Turns the root command's options into a LaunchOptions and runs the game from it, in a window or
 * headless. Configure registers the options and an action that either lists the scenes or calls
 * Play. Play validates first, then loads the input script, looks for a display, locks the data
 * directory and starts a PlaySession, directly for a headless run or on a worker thread for a
 * window. The lock is held until the play has ended and its session is disposed. Wrong input
 * leaves as a UsageException; other outcomes come back as an exit code.
 */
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

    /// <summary>
    /// The option objects are captured by the action, which uses them as keys to read the parsed
    /// values. A new option therefore needs three steps: make it, add it to the list below, and
    /// copy its value into LaunchOptions.
    /// </summary>
    public static void Configure(RootCommand root, TextWriter output, TextWriter error)
    {
        var scene = new Option<string>("--scene") { Description = "Start at this scene instead of the start-up scene (see --list-scenes)", HelpName = "NAME" };
        var stage = OptionValues.Stage("--stage", "Start the --scene level at this stage, 1 to 4, instead of its first (for trying one stage)");
        var listScenes = new Option<bool>("--list-scenes") { Description = "List the scenes --scene can start at, then exit" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window or audio device, as fast as possible (for at most 600 s without --max-seconds)" };
        var input = new Option<string>("--input") { Description = "Replay an input script: pointer, keys and gamepad (format below)", HelpName = "FILE" };
        // The 86400 here is plain text, while the parser enforces OptionValues.MaxSeconds, so the
        // two have to change together. The same holds for "1 to 4" in --stage and
        // StageFlow.LastStage.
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
        // Hidden keeps the option out of the help, but it still parses.
        var firstFrameProbe = new Option<bool>("--first-frame-probe") { Hidden = true };
        foreach (Option o in new Option[] { scene, stage, listScenes, headless, input, record, maxSeconds, screenshot, at, window, dataDir, configDir, seed, ads, dev, verbose, firstFrameProbe })
            root.Options.Add(o);

        root.SetAction(parse =>
        {
            // Options left out arrive as null or false. Window and WindowGiven both come from
            // --window, because "--window 540x960" equals the default size yet must still win over
            // the remembered window.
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
            // Listing comes before Play, so it neither runs Validate, which creates folders, nor
            // takes the data directory's lock.
            if (parse.GetValue(listScenes))
                return SceneList.Print(options.ContentRoot, output);
            return Play(options, parse.GetValue(firstFrameProbe), error);
        });
    }

    /// <summary>
    /// Returns the process's exit code: Cli.RunFailed without a display, otherwise what the run
    /// ends with. The steps are ordered so that bad options and unreadable scripts are reported
    /// before the lock is taken or an engine is made.
    /// </summary>
    public static int Play(LaunchOptions options, bool firstFrameProbe, TextWriter error)
    {
        // Must come first: it sets CheckedDataDirectory, which is read below and without which
        // ToEngineOptions throws.
        options.Validate();
        InputScript? script = LoadScript(options.InputFile);
        if (!options.Headless && !WindowHost.DisplayAvailable)
        {
            string? display = Environment.GetEnvironmentVariable("DISPLAY");
            string why = string.IsNullOrEmpty(display) ? "DISPLAY is unset" : $"the display '{Cli.Printable(display)}' cannot be opened";
            error.WriteLine($"arcstar: no display to open a window on: {why} (run under xvfb-run, or use --headless)");
            // The options themselves are valid here, so this is a failed run with its own message,
            // not a UsageException.
            return Cli.RunFailed;
        }

        string dataDirectory = options.CheckedDataDirectory!;
        // Two games on one data directory would each save over the other's progress.
        using DirectoryLock guard = DirectoryLock.TryAcquire(dataDirectory)
            ?? throw new UsageException($"another game is running on the data directory '{dataDirectory}'; close it first, or give another {LaunchOptions.DataDirOption}");

        // In a window, what the last run compiled is compiled again on background threads from here on.
        string? noProfile = null;
        // A headless run skips this and leaves noProfile null; either way the value is handed on
        // to PlaySession.Start.
        if (!options.Headless) CompileProfile.Start(dataDirectory, out noProfile);
        IInputSource? source = script is null ? null : new ScriptInputSource(script);
        if (!options.Headless)
            return PlayInWindow(options, noProfile, source, firstFrameProbe, error);

        using PlaySession session = PlaySession.Start(options, options.ToEngineOptions(error), noProfile);
        session.BuildFirstScene(options.Stage);
        Engine engine = session.Engine;
        // Recorder is null without --record. With it, the wrapper goes around the script's source,
        // which may itself be null, so --record and --input can be used together. It has to be in
        // place before the host runs the engine.
        engine.InputSource = session.Recorder is null ? source : session.Recorder.Wrap(source);
        HeadlessHost.Run(engine, options.MaxSeconds);
        // An exit code set through Signals wins; a run that simply reached its end gives 0.
        return session.Signals!.ExitCode ?? 0;
    }

    /// <summary>
    /// The window opens, hidden, on this thread while a worker makes the engine, checks the start, reads the player's
    /// settings and builds the first scene. Only then does the window take the size and place the settings remember
    /// and show; a start that fails never shows it.
    /// </summary>
    private static int PlayInWindow(LaunchOptions options, string? noProfile, IInputSource? source, bool firstFrameProbe, TextWriter error)
    {
        // The worker and raylib's messages on this thread share the log.
        EngineOptions engineOptions = options.ToEngineOptions(TextWriter.Synchronized(error));
        // LongRunning asks for a thread of its own instead of holding a pool thread, and
        // TaskScheduler.Default keeps the work off whatever scheduler the caller has.
        Task<PlaySession> setUp = Task.Factory.StartNew(() =>
        {
            PlaySession made = PlaySession.Start(options, engineOptions, noProfile);
            try
            {
                made.BuildFirstScene(options.Stage);
            }
            catch
            {
                // A session whose first scene fails never reaches the waiting thread, so it is
                // disposed here. The rethrown exception is stored in the task and surfaces at
                // GetResult.
                made.Dispose();
                throw;
            }
            return made;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

        // Null means the worker's session has not been taken over yet. The catch filter and the
        // finally block below both depend on that.
        PlaySession? session = null;
        // Provisional options from default settings, to open the window with while the real ones
        // are being read. The lambda reads the variable when it is called, not now, so it sees the
        // session assigned later.
        WindowOptions window = WindowFor(options, new PlayerSettings(), () => session!, firstFrameProbe);
        try
        {
            bool ok;
            try
            {
                ok = WindowHost.Run(window, engineOptions.Log!, () =>
                {
                    // Waits for the worker. GetAwaiter().GetResult() rethrows the worker's own
                    // exception, where Result would wrap it in an AggregateException.
                    session = setUp.GetAwaiter().GetResult();
                    // Assigns the outer variable as well as returning it, because the screenshot
                    // message after the run reads ScreenshotAt from it.
                    window = WindowFor(options, session.Settings.Values, () => session, firstFrameProbe);
                    return (session.Engine, window);
                }, source);
            }
            catch when (session is null)
            {
                // The window failed before the start was done: a start that failed says so first, as it did when
                // it ran before the window opened; one that went well is let go of.
                session = setUp.GetAwaiter().GetResult();
                // Reached only if the start succeeded, since GetResult above throws otherwise. It
                // rethrows the window's own failure, and the finally block disposes the session
                // just taken over.
                throw;
            }
            // A window that ran has had its game.
            PlaySession played = session!;
            // Comes before the exit code is looked at, so a play stopped by a signal still
            // remembers its window.
            if (!options.EndsAtSetTime) played.Settings.RememberWindow();
            // Checked before ok, so an interrupted run returns its own code and is not reported as
            // a missing screenshot.
            if (played.Signals!.ExitCode is int interrupted) return interrupted;
            if (ok) return 0;
            double end = played.Engine.Time.RealTime;
            // Tells a run that ended too soon from a failed write. With --at 5, an end at 3.2
            // gives the first message and an end at 5 the second. The 1e-9 keeps a rounding error
            // in the summed time from making 5 look early.
            error.WriteLine(end + 1e-9 < window.ScreenshotAt
                ? $"arcstar: the run ended at {LaunchOptions.Format(end)} s, before the screenshot at --at {LaunchOptions.Format(window.ScreenshotAt)}; no file was written"
                : $"arcstar: the screenshot could not be written to '{options.ScreenshotFile}'");
            return Cli.RunFailed;
        }
        finally
        {
            // Still null when the start failed; the worker has then disposed what it made in
            // building the scene.
            session?.Dispose();
        }
    }

    private static InputScript? LoadScript(string? file)
    {
        // No --input means no script, and Play then passes on a null input source.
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
            // Validate checked that the file exists, not that it can be opened, so missing
            // permission or a file removed since then shows up here.
            throw new UsageException($"input script '{file}' cannot be read: {e.Message}");
        }
    }
}
