using Arcstar.Galleries;
using Arcstar.Game;
using Arcstar.Platform.Adverts;
using Arcstar.Platform.Content;
using Arcstar.Platform.Files;
using Arcstar.Platform.Timing;

namespace Arcstar.Soak;

/// <summary>
/// Plays level after level in one data directory, as one player on one machine would: each play in a fresh headless
/// engine with a seed of its own and one of the advert network's behaviours, starting at the level the saved counter
/// points at and ending when the level asks for the next scene (the next level, or itself again after a loss). The
/// engine is stopped there, before the next scene is built, ended in order as a quit would end it, and the directory
/// is checked (<see cref="ProgressCheck"/>). The directory stays locked against a game for as long as the worker lives.
/// </summary>
internal sealed class SoakWorker : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <summary>A play that has not asked for another scene after this much game time is stuck.</summary>
    public const double PlayLimitSeconds = 300;

    /// <summary>Now and then a player closes the game in the middle of a level.</summary>
    private const float QuitChance = 0.05f;
    private const float LatestQuit = 60f;
    private const double WarmUpSeconds = 3;

    // The player's choices come from their own stream, apart from the engine's numbers of the same seed.
    private const ulong ChoiceStream = 0x5eed_50a4UL;

    private static readonly DesktopAdMode[] Modes = Enum.GetValues<DesktopAdMode>();
    private static readonly string[] KeptFiles = [BuildSettings.SaveFileName, BuildSettings.SaveFileName + SaveFile.PreviousSuffix, BuildSettings.SaveFileName + SaveFile.CheckSuffix];

    private readonly string _contentRoot;
    private readonly DirectoryLock _lock;
    private readonly ProgressCheck _check;
    private readonly ThrowMemory _memory = new();
    // Read once: the worker's engines run on its thread, one after another.
    private ContentStore? _content;

    public SoakWorker(string contentRoot, string dataDirectory)
    {
        _contentRoot = contentRoot;
        DataDirectory = Path.GetFullPath(dataDirectory);
        Directory.CreateDirectory(DataDirectory);
        _lock = DirectoryLock.TryAcquire(DataDirectory)
            ?? throw new IOException($"the data directory '{DataDirectory}' belongs to a game that is running");
        _check = new ProgressCheck(DataDirectory);
    }

    public string DataDirectory { get; }

    public PlayRecord Play(int number, ulong seed)
    {
        var choices = new Rng(seed, ChoiceStream);
        DesktopAdMode mode = Modes[choices.Range(0, Modes.Length)];
        double quitAt = choices.Value < QuitChance ? choices.Range(1f, LatestQuit) : double.PositiveInfinity;
        var quiet = new Logger { Sink = null };
        Dictionary<string, byte[]> before = FilesNow();
        int counterBefore = _check.Progress.CurrLevel;
        string? firstError = null;
        var problems = new List<string>();
        string scene = "";
        double seconds = 0;
        string? next = null;
        int errors = 0;
        SoakPlayer? player = null;
        try
        {
            var log = new Logger { Sink = null };
            log.Written += (level, message) => { if (level == LogLevel.Error) firstError ??= message; };
            using var engine = NewEngine(seed, log);
            scene = PlayableLevel.For(_check.Progress.CurrLevel, engine.Scene.Exists, quiet)
                ?? throw new ContentException("the content has no level scene to play");
            engine.GetSystem<DesktopAdMediation>().Mode = mode;
            engine.Scene.HoldRequestedLoads = true;
            engine.LoadFirstScene(scene);
            player = new SoakPlayer(engine, choices, _memory);
            engine.InputSource = player;
            while (engine.Scene.RequestedScene is null && engine.Time.RealTime < Math.Min(PlayLimitSeconds, quitAt) - 1e-9)
                engine.Frame(FrameTime);
            next = engine.Scene.RequestedScene;
            seconds = engine.Time.RealTime;
            bool quit = next is null && seconds >= quitAt - 1e-9;
            if (quit) player.Quit();
            // As a quit, a closed window or the end of a headless run ends it: what must be saved is saved, the logs are written.
            engine.EndRun();
            errors = engine.BehaviourErrorCount;
            if (next is null && !quit) problems.Add($"the play did not end: no next scene was asked for in {PlayLimitSeconds} s");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The game would have crashed here: the check below shows what that did to the player's progress.
            problems.Add($"the play failed with {e.GetType().Name}: {e.Message} {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}".TrimEnd());
        }
        problems.AddRange(_check.Check());
        if (scene.Length > 0) _memory.Played(scene, won: _check.Progress.CurrLevel > counterBefore);
        bool failed = problems.Count > 0 || errors > 0;
        return new PlayRecord
        {
            Number = number,
            Seed = seed,
            Scene = scene,
            Ads = mode,
            Seconds = seconds,
            NextScene = next,
            BehaviourErrors = errors,
            FirstError = errors > 0 ? firstError : null,
            Problems = problems,
            LevelCounterBefore = counterBefore,
            LevelCounter = _check.Progress.CurrLevel,
            Choices = player?.Choices ?? new Dictionary<string, int>(),
            Script = failed ? player?.Script : null,
            FilesBefore = failed ? before : null,
        };
    }

    /// <summary>
    /// Builds every level once and runs it for a few seconds without input, in a scratch directory beside the
    /// worker's, so that what the process does only once (reading the content, compiling the code of each kind of
    /// level) is behind it before memory is first measured, and growth from play to play is what remains.
    /// </summary>
    public void WarmUp(IReadOnlyList<string> levels, string scratch)
    {
        Directory.CreateDirectory(scratch);
        try
        {
            foreach (string level in levels)
            {
                using Engine engine = NewEngine(seed: 1, new Logger { Sink = null }, scratch);
                engine.Scene.HoldRequestedLoads = true;
                engine.LoadFirstScene(level);
                engine.RunFor(WarmUpSeconds, FrameTime);
                engine.EndRun();
            }
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>An engine as a headless run of the game makes it, on the worker's directory.</summary>
    private Engine NewEngine(ulong seed, Logger log, string? dataDirectory = null)
    {
        var options = new EngineOptions
        {
            ContentRoot = _contentRoot,
            DataDirectory = dataDirectory ?? DataDirectory,
            Seed = seed,
            Headless = true,
            Assemblies = [GameAssembly.Assembly, GalleryAssembly.Assembly],
            Log = log,
            Content = _content,
        };
        var engine = new Engine(options);
        _content ??= engine.Content;
        return engine;
    }

    private Dictionary<string, byte[]> FilesNow()
    {
        var files = new Dictionary<string, byte[]>();
        foreach (string name in KeptFiles)
        {
            string path = Path.Combine(DataDirectory, name);
            if (File.Exists(path)) files[name] = File.ReadAllBytes(path);
        }
        return files;
    }

    public void Dispose() => _lock.Dispose();
}
