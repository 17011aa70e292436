using Arcstar.Game;
using Arcstar.Platform.Adverts;
using Arcstar.Platform.Hosting;

namespace Arcstar.Commands;

/// <summary>
/// A play's engine with what it was started with: the checked start, the player's settings, the recording and the
/// quit signals. A windowed play makes it on a worker while the window opens, so it touches no window; the window
/// takes it over once it is made.
/// </summary>
internal sealed class PlaySession : IDisposable
{
    private PlaySession(Engine engine, string sceneName, SettingsSystem settings)
    {
        Engine = engine;
        SceneName = sceneName;
        Settings = settings;
    }

    public Engine Engine { get; }
    public string SceneName { get; }
    public SettingsSystem Settings { get; }
    public InputRecorder? Recorder { get; private set; }
    public QuitSignals? Signals { get; private set; }

    /// <summary>
    /// Makes the engine and checks the start: the build's advert account (a broken one names its file and field) and
    /// the scene to start at; then reads the player's settings.
    /// </summary>
    public static PlaySession Start(LaunchOptions options, EngineOptions engineOptions, string? noProfile)
    {
        var engine = new Engine(engineOptions);
        PlaySession? session = null;
        try
        {
            engine.Log.Info($"the data directory '{options.CheckedDataDirectory}' is this game's until it ends");
            if (noProfile is not null) engine.Log.Warn(noProfile);
            StartOptions start = StartOptions.Of(engine);
            start.DeveloperBuild = options.Dev;
            start.Stage = options.Stage;
            AdvertAccount.Of(engine.Content);
            engine.GetSystem<DesktopAdMediation>().Mode = options.Ads;
            string sceneName = options.Scene ?? DefaultScene(engine);
            SceneList.CheckStartable(engine.Content, sceneName);
            session = new PlaySession(engine, sceneName, UseSettings(engine, options));
            session.Recorder = PlayCommand.StartRecording(engine, options, sceneName);
            session.Signals = QuitSignals.Route(engine);
            return session;
        }
        catch
        {
            if (session is not null) session.Dispose();
            else engine.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Starts the warm-ups and builds the first scene, then checks the asked --stage against it: the code is compiled
    /// on workers beside the build and the first frames.
    /// </summary>
    public void BuildFirstScene(int? stage)
    {
        Engine.StartWarmUps();
        Engine.LoadFirstScene(SceneName);
        CheckStage(Engine, stage);
    }

    public void Dispose()
    {
        Signals?.Dispose();
        Recorder?.Dispose();
        Engine.Dispose();
    }

    private static SettingsSystem UseSettings(Engine engine, LaunchOptions options)
    {
        SettingsSystem settings = engine.GetSystem<SettingsSystem>();
        // A screenshot or a timed run reads the player's settings, but leaves their file alone unless given its own.
        if (options.CheckedConfigDirectory is { } directory) settings.UseDirectory(directory, readOnly: options.ConfigDir is null && options.EndsAtSetTime);
        return settings;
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

    /// <summary>The start-up scene, or while it is missing from the content, the first scene of the catalogue that exists.</summary>
    private static string DefaultScene(Engine engine) =>
        engine.Content.SceneExists(PlayCommand.StartupScene)
            ? PlayCommand.StartupScene
            : engine.Content.Catalogue.Names.FirstOrDefault(engine.Content.SceneExists) ?? PlayCommand.StartupScene;
}
