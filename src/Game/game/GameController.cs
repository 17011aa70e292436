using Arcstar.Platform.Audio;
using Arcstar.Platform.Rendering;

namespace Arcstar.Game;

/// <summary>
/// The hub of a level scene, on the main camera, and the one object everyone else reaches (<see cref="Of"/>). It
/// holds what the designer chose for the level, the save record and the scene's wiring, runs the level's start and
/// its frame, and hands each concern to a part of its own: <see cref="Flow"/> (stages, markers, judgement, camera),
/// <see cref="Coins"/>, <see cref="Rewards"/> (what the advert layer grants), <see cref="Outcome"/> (winning, losing,
/// bonus and boss levels), <see cref="Levels"/> (loading and restarting), <see cref="Roster"/> (hero skins and trails)
/// and <see cref="Analytics"/>.
/// </summary>
public sealed class GameController : Behaviour
{
    public bool BonusLevel;
    public bool BossLevel;

    public GameController()
    {
        Flow = new StageFlow(this);
        Coins = new CoinPurse(this);
        Rewards = new RewardFlags(this);
        Outcome = new LevelOutcome(this);
        Levels = new LevelLoader(this);
        Roster = new HeroRoster(this);
        Analytics = new LevelAnalytics(this);
        _developerKeys = new DeveloperKeys(this);
    }

    /// <summary>The current stage, 1 to 4, and 5 once the level is won. A level of N stages starts at 5 − N.</summary>
    public int Stage { get; set; } = 1;

    /// <summary>How many stages the level has, 2 to 4.</summary>
    public int StageCount { get; set; } = 4;

    /// <summary>The stage roots: item k is stage k + 1.</summary>
    public SceneObject?[] Stages { get; set; } = [];

    /// <summary>The floors, parallel to <see cref="Stages"/>.</summary>
    public SceneObject?[] Floors { get; set; } = [];

    /// <summary>The hero skins by skin index.</summary>
    public CharacterSkin?[] HeroSkins { get; set; } = [];

    /// <summary>How long the judgement waits after a throw; back to 1 at every new stage.</summary>
    public float WaitTime { get => Flow.WaitTime; set => Flow.WaitTime = value; }

    /// <summary>The UI manager on "Canvas", found at creation.</summary>
    public UIManager? Ui { get; private set; }

    /// <summary>The current stage's hero, which registers itself before its first frame.</summary>
    public HeroController? Hero { get; set; }

    /// <summary>The boss of a boss level, which registers itself when it is made.</summary>
    public Boss? Boss { get; set; }

    /// <summary>The save record, loaded at creation; every change to it is followed by <see cref="SaveGame"/>.</summary>
    public Save Progress { get; private set; } = new();

    public StageFlow Flow { get; }
    public CoinPurse Coins { get; }
    public RewardFlags Rewards { get; }
    public LevelOutcome Outcome { get; }
    public LevelLoader Levels { get; }
    public HeroRoster Roster { get; }
    public LevelAnalytics Analytics { get; }

    private readonly DeveloperKeys _developerKeys;
    private SaveFile? _saveFile;
    private MusicPlayer? _music;
    private SceneObject? _tutorial;

    public static GameController? Of(Scene scene) =>
        scene.FindWithTag(SceneNames.MainCameraTag)?.GetComponent<GameController>();

    protected override void OnCreate()
    {
        Input.MultiTouchEnabled = false;
        Engine.RunEnding += SaveWhatIsOwed;
        LoadGame();
        Ui = Scene.Find(SceneNames.Canvas)?.GetComponent<UIManager>();
        if (Progress.ResumeStage > 0)
        {
            // A second chance resumes at the stage where the level was lost, once.
            Stage = Progress.ResumeStage;
            Progress.ResumeStage = 0;
            SaveGame();
        }
        if (StartOptions.Of(Engine).TakeStage() is { } chosen)
            StartAtChosenStage(chosen);
        Outcome.OnLevelCreated();
        Flow.PlaceCamera();
        Analytics.Connect();
        Flow.ShowOnlyCurrentStage();
        ShowOrRemoveTutorial();
        Flow.HidePadArrows();
        Flow.ReadMarkers();
    }

    protected override void OnStart()
    {
        // Counted now and saved with the next save of any kind.
        Progress.LevelStarts = SaveCounters.Add(Progress.LevelStarts, 1);
        Flow.StartFirstStage();
        SetListenerVolume(Progress.MusicEnabled);
        _music = Scene.Find(SceneNames.MusicPlayer)?.GetComponent<MusicPlayer>();
        _music?.Play(LevelSceneName.LevelNumber(Scene.Name));
        Analytics.SendLevelStart();
        Analytics.SendStageStart();
        if (!BuildSettings.DeveloperBuild(Engine))
            Scene.Destroy(FindDevConsole());
    }

    protected override void OnUpdate()
    {
        Flow.ApplyGravity();
        Analytics.Timers.Advance(Time.DeltaTime);
        if (BuildSettings.DeveloperBuild(Engine))
            _developerKeys.Read();
        Rewards.Apply();
        if ((Input.PointerHeld || Hero is { AimingWithKeys: true }) && _tutorial.Exists())
            Scene.Destroy(_tutorial);
        Flow.CheckBoomerang();
    }

    /// <summary>
    /// The shuriken's one call when its throw is over: a bonus level with throws left counts the throw, a boss level
    /// sends the boss on, and any other level judges the stage.
    /// </summary>
    public void ThrowEnded()
    {
        if (BonusLevel && Outcome.BonusThrowsLeft >= 1) Outcome.BonusThrowEnded();
        else if (BossLevel) Outcome.BossThrowEnded();
        else Flow.StartJudgement();
    }

    /// <summary>Reads the save file, or the defaults when there is none, as the level's record.</summary>
    public void LoadGame()
    {
        _saveFile ??= SaveFile.Of(Engine);
        Progress = _saveFile.Load();
        SaveRules.ApplyOnLoad(Progress, BuildSettings.DeveloperBuild(Engine));
    }

    /// <summary>
    /// Writes the record to the save file. In a window the disk's part runs on a worker, so a save costs a frame
    /// nothing; without one (headless, tests) it is written at once, so that a run is the same however fast the disk is.
    /// </summary>
    public void SaveGame()
    {
        _saveFile ??= SaveFile.Of(Engine);
        if (Engine.Renderer is null) _saveFile.Write(Progress);
        else _saveFile.WriteInBackground(Progress);
    }

    protected override void OnDestroy() => Engine.RunEnding -= SaveWhatIsOwed;

    // Every change is saved when it is made; only progress whose save failed is still owed when the run ends.
    private void SaveWhatIsOwed()
    {
        if (_saveFile is null) return;
        _saveFile.Settle();
        // At once: the run is ending, and a worker's write would be cut short with it.
        if (_saveFile.LastWriteFailed) _saveFile.Write(Progress);
    }

    // Bound by the windows' buttons, which reach methods of the main camera's components.
    public void Restart() => Levels.Restart();

    public void RestartWithAdvert() => Outcome.RestartWithAdvert();

    public void DeclineSecondChance() => Rewards.DeclineSecondChance();

    public void Rate(int stars) => Outcome.Rate(stars);

    public void DismissRating() => Outcome.DismissRating();

    public void HideUi() => Ui?.HideUi();

    public void ShowUi() => Ui?.ShowUi();

    /// <summary>
    /// Plays "sound/" + <paramref name="name"/> once on a source of its own, removed when the clip has ended, so that
    /// calls overlap freely. A name without a clip plays nothing.
    /// </summary>
    public void PlaySound(string name, float volume)
    {
        AudioClip? clip = Engine.Content.LoadAsset<AudioClip>("sound/" + name);
        if (clip is null)
        {
            Engine.Log.Warn($"no sound 'sound/{name}'");
            return;
        }
        AudioSource source = Object.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = false;
        source.Play();
        source.Volume = volume;
        Scene.Destroy(source, clip.Length);
    }

    /// <summary>Plays <paramref name="prefix"/> and a uniformly chosen 1 to <paramref name="count"/> ("Win_2").</summary>
    public void PlayOneOf(string prefix, int count) =>
        PlaySound(prefix + Random.Range(1, count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 1);

    /// <summary>An advert went on screen.</summary>
    public void PauseMusic() => _music?.Pause();

    /// <summary>An advert is gone, or the music was switched on.</summary>
    public void ResumeMusic() => _music?.Resume();

    /// <summary>The game's only mute: the listener volume, 1 with music on, 0 with it off.</summary>
    public void SetListenerVolume(bool musicOn) => Engine.GetSystem<AudioSystem>().ListenerVolume = musicOn ? 1f : 0f;

    /// <summary>The run asked for a stage (--stage, the solver); a level without that stage starts as designed.</summary>
    private void StartAtChosenStage(int stage)
    {
        if (stage <= Stages.Length && Stages[stage - 1] is not null)
            Stage = stage;
        else
            Engine.Log.Info($"{Scene.Name} has no stage {stage}; it starts at its first stage, {Stage}");
    }

    private void ShowOrRemoveTutorial()
    {
        _tutorial = Scene.Find(SceneNames.Tutorial) ?? FindEvenInactive(SceneNames.Tutorial);
        if (_tutorial is null) return;
        // The aiming hint is for a player who has not yet won a stage; after that it never shows again.
        if ((Flow.IsFirstStage || BonusLevel) && !Progress.TutorialComplete) _tutorial.SetActive(true);
        else Scene.Destroy(_tutorial);
    }

    /// <summary>
    /// The hint may be authored hidden, so that it never flashes up on a later stage; the ordinary search sees only
    /// active objects and would never find it to show it.
    /// </summary>
    private SceneObject? FindEvenInactive(string name)
    {
        foreach (SceneObject root in Scene.Roots)
            if (SceneSearch.FindInTree(root, name) is { } found) return found;
        return null;
    }

    /// <summary>"DevConsole" is a sibling of "Canvas".</summary>
    private SceneObject? FindDevConsole()
    {
        SceneObject? canvas = Scene.Find(SceneNames.Canvas);
        if (canvas is null) return null;
        Transform? parent = canvas.Transform.Parent;
        if (parent is not null) return parent.Find(SceneNames.DevConsole)?.Object;
        foreach (SceneObject root in Scene.Roots)
            if (root.Name == SceneNames.DevConsole && !root.IsDestroyed) return root;
        return null;
    }
}
