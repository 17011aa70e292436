using Arcstar.Game;
using Arcstar.Platform.Content;
using Arcstar.Platform.Services;

namespace Arcstar.Solver;

/// <summary>
/// One worker of the solver: plays stages one after another on its own thread, each play in a fresh headless engine
/// (nothing of one play can leak into the next) with the run's seed, in a data directory of the worker's own that is
/// emptied before every play. Every play is therefore the same as a headless run of the game with that seed, that
/// stage and the play's script.
/// </summary>
internal sealed class PlayWorker : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <summary>A play that has not decided its stage this long after its last throw's wait counts as lost.</summary>
    private const double SecondsPerThrow = 20;

    /// <summary>How long bodies may fall and settle after a bonus throw before the enemies are counted.</summary>
    private const double BonusSettleSeconds = StageFlow.DefaultWait;

    /// <summary>The boss's win window opens 2 s after it falls.</summary>
    private const double BossSettleSeconds = 2.5;

    /// <summary>How long a stage is watched, without a throw, to see whether anything in it moves.</summary>
    private const double MotionProbeSeconds = 3;
    private const float MovedDistance = 0.05f;

    private const int CivilianPenalty = 100;
    private const int BossHitWorth = 10;

    private readonly string _contentRoot;
    private readonly ulong _seed;
    private readonly string _dataDir;

    // Read once per worker: every engine of the worker runs on its thread, one after another.
    private ContentStore? _content;

    public PlayWorker(string contentRoot, ulong seed)
    {
        _contentRoot = contentRoot;
        _seed = seed;
        _dataDir = Path.Combine(Path.GetTempPath(), "arcstar-solve-" + Guid.CreateVersion7().ToString("N"));
        Directory.CreateDirectory(_dataDir);
    }

    /// <summary>The level's stages in order and how they are won, read from its controller; moving is filled in by <see cref="Moves"/>.</summary>
    public IReadOnlyList<StageInfo> Stages(string level)
    {
        using Engine engine = NewEngine(out _);
        engine.LoadFirstScene(level);
        GameController controller = ControllerOf(engine, level);
        StageKind kind = controller.BonusLevel ? StageKind.Bonus : controller.BossLevel ? StageKind.Boss : StageKind.Normal;
        var stages = new List<StageInfo>();
        for (int k = 0; k < controller.Stages.Length && k < StageFlow.LastStage; k++)
            if (controller.Stages[k] is not null) stages.Add(new StageInfo(level, k + 1, kind, Moving: false));
        return stages;
    }

    /// <summary>
    /// Whether anything the shuriken can hit moves in the stage's first seconds, or the stage has a boss. That takes in
    /// walking enemies, turning and sailing props, and a shield swaying in its bearer's idle pose, which stops some
    /// throws and lets them by a moment later.
    /// </summary>
    public bool Moves(StageInfo stage)
    {
        using Engine engine = NewEngine(out _);
        GameController controller = Load(engine, stage);
        engine.Frame(FrameTime);
        if (controller.Boss is not null) return true;
        var start = new Dictionary<SceneObject, Vec3>();
        foreach (SceneObject o in engine.Scene.FindAllWithTag(SceneNames.StopFlyTag))
            start[o] = o.Transform.Position;
        engine.RunFor(MotionProbeSeconds, FrameTime);
        foreach ((SceneObject o, Vec3 p) in start)
            if (o.Exists() && Vec3.Distance(o.Transform.Position, p) > MovedDistance) return true;
        return false;
    }

    /// <summary>Plays the stage from its start with <paramref name="throws"/>, to its judgement or the end of the last throw.</summary>
    public PlayResult Play(StageInfo stage, IReadOnlyList<Throw> throws)
    {
        using Engine engine = NewEngine(out PlayEvents events);
        var input = new ThrowInput(engine, throws);
        engine.InputSource = input;
        GameController controller = Load(engine, stage);
        int bonusThrowsAtStart = controller.Outcome.BonusThrowsLeft;
        double limit = throws.Sum(t => t.Wait) + SecondsPerThrow * throws.Count;
        double settleUntil = double.PositiveInfinity;
        while (engine.Time.RealTime < limit)
        {
            engine.Frame(FrameTime);
            if (events.StageResult is { } result)
                return Result(engine, input, won: result == "win" && stage.Kind == StageKind.Normal, controller);
            if (input.Refused)
                return Result(engine, input, won: false, controller, $"the hero did not take throw {input.ThrowsTaken + 1}");
            if (stage.Kind == StageKind.Boss && controller.Ui?.WinWindow is { ActiveSelf: true })
                return Result(engine, input, won: true, controller);
            if (double.IsPositiveInfinity(settleUntil) && LastThrowEnded(stage, controller, input, bonusThrowsAtStart, throws.Count))
                settleUntil = engine.Time.RealTime + (stage.Kind == StageKind.Boss ? BossSettleSeconds : BonusSettleSeconds);
            if (engine.Time.RealTime >= settleUntil - 1e-9)
                return Result(engine, input, won: stage.Kind == StageKind.Bonus && StageFlow.IsWon(engine.Scene.FindComponents<Enemy>()), controller);
        }
        return Result(engine, input, won: false, controller, $"undecided after {limit:0.#} s");
    }

    /// <summary>
    /// Plays the level from its start with <paramref name="before"/> (throws that win the stages before this one), then
    /// <paramref name="throws"/> on the stage, up to the stage's judgement: the stage as a player reaches it, after the
    /// time and the random numbers the stages before it took.
    /// </summary>
    public PlayResult PlayInLevel(StageInfo stage, IReadOnlyList<Throw> before, IReadOnlyList<Throw> throws)
    {
        using Engine engine = NewEngine(out PlayEvents events);
        Throw[] all = [.. before, .. throws];
        var input = new ThrowInput(engine, all);
        engine.InputSource = input;
        engine.LoadFirstScene(stage.Level);
        GameController controller = ControllerOf(engine, stage.Level);
        double limit = all.Sum(t => t.Wait) + SecondsPerThrow * all.Length;
        while (engine.Time.RealTime < limit)
        {
            engine.Frame(FrameTime);
            if (events.LostBefore(stage.Number))
                return Result(engine, input, won: false, controller, $"the throws before {stage} no longer win their stages");
            if (events.ResultOf(stage.Number) is { } result)
                return Result(engine, input, won: result == "win", controller) with { Throws = throws };
            if (input.Refused)
                return Result(engine, input, won: false, controller, $"the hero did not take throw {input.ThrowsTaken + 1}");
        }
        return Result(engine, input, won: false, controller, $"undecided after {limit:0.#} s");
    }

    /// <summary>Bonus and boss throws have no judgement: the play ends when its last throw is over.</summary>
    private static bool LastThrowEnded(StageInfo stage, GameController controller, ThrowInput input, int bonusThrowsAtStart, int throws) =>
        stage.Kind switch
        {
            StageKind.Bonus => controller.Outcome.BonusThrowsLeft <= bonusThrowsAtStart - throws,
            StageKind.Boss => input.ThrowsTaken == throws && controller.Hero is { HasThrown: false },
            _ => false,
        };

    private static PlayResult Result(Engine engine, ThrowInput input, bool won, GameController controller, string? problem = null)
    {
        int score = 0;
        foreach (Enemy e in engine.Scene.FindComponents<Enemy>())
            if (e.IsDead) score += e.IsCivilian ? -CivilianPenalty : 1;
        // A hit on the boss is worth more than any one enemy: the next throw starts from a weaker boss.
        if (controller.Boss is { } boss && boss.MaxHealth >= 4)
            score += BossHitWorth * ((boss.MaxHealth - boss.Health) / (boss.MaxHealth / 4));
        if (controller.Hero is { HasLost: true }) score -= CivilianPenalty;
        if (engine.Errors.Count > 0) problem ??= "a behaviour failed: " + engine.Errors[0];
        return new PlayResult { Won = won, Score = won ? int.MaxValue : score, Throws = input.Throws, Script = input.Script, Seconds = engine.Time.RealTime, Problem = problem };
    }

    private static GameController Load(Engine engine, StageInfo stage)
    {
        StartOptions.Of(engine).Stage = stage.Number;
        engine.LoadFirstScene(stage.Level);
        GameController controller = ControllerOf(engine, stage.Level);
        if (controller.Stage != stage.Number)
            throw new ContentException($"scenes/{stage.Level}.json: the level did not start at its stage {stage.Number}");
        return controller;
    }

    private static GameController ControllerOf(Engine engine, string level) =>
        GameController.Of(engine.Scene) ??
        throw new ContentException($"scenes/{level}.json: no GameController on a camera tagged \"{SceneNames.MainCameraTag}\"; it is not a level");

    private Engine NewEngine(out PlayEvents events)
    {
        foreach (string file in Directory.EnumerateFiles(_dataDir)) File.Delete(file);
        var options = new EngineOptions
        {
            ContentRoot = _contentRoot,
            DataDirectory = _dataDir,
            Seed = _seed,
            Headless = true,
            Assemblies = [GameAssembly.Assembly],
            CollectErrors = true,
            Log = new Logger { Sink = null },
        };
        _content ??= Engine.NewContent(options);
        var engine = new Engine(new EngineOptions
        {
            ContentRoot = options.ContentRoot,
            DataDirectory = options.DataDirectory,
            Seed = options.Seed,
            Headless = true,
            CollectErrors = true,
            Log = options.Log,
            Content = _content,
        });
        events = new PlayEvents();
        AnalyticsServices services = engine.GetSystem<AnalyticsServices>();
        services.Analytics = events;
        services.AppEvents = events;
        return engine;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}

