using Arcstar.Platform.Content;
using Arcstar.Platform.Input;
using Arcstar.Platform.Navigation;
using Arcstar.Platform.Physics;
using Arcstar.Platform.Rendering;
using Arcstar.Platform.Services;

namespace Arcstar.Game;

/// <summary>
/// The hub of a level scene, on the main camera: it loads the saved progress, lays out the stages, places the
/// camera, starts the music and the level's analytics, and runs the stage flow (wait after a throw, judge by
/// counting enemies, move on or lose). Everyone else reaches it through the main camera.
/// </summary>
public sealed partial class GameController : Behaviour
{
    /// <summary>Stage s puts the camera at z = 75 s − 64 and the path-finding grid at z = 75 s − 43.</summary>
    public const float StageSpacing = 75f;
    private const float CameraZOffset = -64f;
    private const float GridZOffset = -43f;
    private static readonly Vec3 CameraStart = new(3, 11, 0);
    private const float GridX = 3f;

    // Scene wiring.
    public UIManager? uimanger;
    public bool BonusLevel;
    public bool BossLevel;
    public HeroController? heroContr;
    public BossEnemy? boss;
    [DesignerValue] private int _stage = 1;
    [DesignerValue] private int _stageInLevel = 4;
    [DesignerValue] private SceneObject?[] _allStage = [];
    [DesignerValue] private SceneObject?[] _allPlane = [];
    [DesignerValue] private CharacterSkin?[] _allHeroMeshSkin = [];
    private Camera? _cam;
    private BackSound? _backSound;
    private SceneObject? _tutorialObject;
    private Save _saveGame = new();
    private SaveFile? _saveFile;
    private AppEventsManager? _appEvents;
    private IAnalyticsService? _analytics;

    // Stage flow state.
    public float waitTime = 1f;
    private bool _addTimeTrigge;
    public bool LevelBumirang;
    public bool rekoshet;
    private bool _findPhiziks = true;
    private float _timeToStopCorutine;
    private readonly LevelTimers _timers = new();
    private int _checkBumirang;

    public static GameController? Of(Scene scene) => scene.FindWithTag("MainCamera")?.GetComponent<GameController>();

    public int Stage { get => _stage; set => _stage = value; }

    public HeroController? HeroContr { get => heroContr; set => heroContr = value; }

    public int StageInLevel { get => _stageInLevel; set => _stageInLevel = value; }

    public CharacterSkin?[] AllHeroMeshSkin { get => _allHeroMeshSkin; set => _allHeroMeshSkin = value; }

    public SceneObject?[] AllStage => _allStage;

    public float timerLevelPlay => _timers.timerLevelPlay;

    public float timerLevelPlayStage => _timers.timerLevelPlayStage;

    /// <summary>The stage container of the current stage: "N_allObjects".</summary>
    public SceneObject? StageContainer => Scene.Find(StageContainerName(_stage));

    public static string StageContainerName(int stage) =>
        stage.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_allObjects";

    public static float CameraZ(int stage) => StageSpacing * stage + CameraZOffset;

    public static Vec3 GridCentre(int stage) => new(GridX, 0, StageSpacing * stage + GridZOffset);

    protected override void OnCreate()
    {
        Input.MultiTouchEnabled = false;
        loadGame();
        uimanger = Scene.Find("Canvas")?.GetComponent<UIManager>();
        if (_saveGame.loadThisStageForAds > 0)
        {
            // A second chance resumes at the stage where the level was lost.
            _loadThisStageForAds = 0;
            _stage = _saveGame.loadThisStageForAds;
            saveGame();
        }
        if (BossLevel)
            _bonusSuriken = 4;
        _tempMoney = 100;
        _cam = GetComponent<Camera>();
        Transform.Position = CameraStart with { Z = CameraZ(_stage) };
        _appEvents = GetComponent<AppEventsManager>();
        _analytics = Engine.GetSystem<AnalyticsServices>().Analytics;
        for (int k = 0; k < _allStage.Length; k++)
            if (k != _stage - 1) _allStage[k]?.SetActive(false);
        for (int k = 0; k < _allPlane.Length; k++)
            if (k != _stage - 1) _allPlane[k]?.SetActive(false);
        _tutorialObject = Scene.Find("Tutorial") ?? FindEvenInactive("Tutorial");
        if (_tutorialObject is not null)
        {
            if (IsFirstStage || BonusLevel) _tutorialObject.SetActive(true);
            else Scene.Destroy(_tutorialObject);
        }
        hideRekoshetDirection();
    }

    /// <summary>The level is on its first stage, whatever its number of stages.</summary>
    public bool IsFirstStage =>
        _stage == 1 || (_stage == 2 && _stageInLevel == 3) || (_stage == 3 && _stageInLevel == 2);

    protected override void OnStart()
    {
        _levelCountForAds += 1;
        RecentreGrid();
        Transform.Position = Transform.Position with { Z = CameraZ(_stage) };
        SetListenerVolume(_musicEnable);
        _backSound = Scene.Find("backSound")?.GetComponent<BackSound>();
        _backSound?.play(LevelSceneName.getLevelNumber(Scene.Name));
        levelAnaliticSendStart();
        stageAnaliticSendStart();
        if (!StaticSetting.DevMenuEnable)
            Scene.Destroy(FindDevConsole());
    }

    /// <summary>
    /// The hint may be authored hidden, so that it never flashes up on a later stage; the ordinary search sees only
    /// active objects and would never find it to show it.
    /// </summary>
    private SceneObject? FindEvenInactive(string name)
    {
        foreach (SceneObject root in Scene.Roots)
        {
            if (root.IsDestroyed) continue;
            if (root.Name == name) return root;
            if (FindBelow(root.Transform, name) is { } found) return found;
        }
        return null;

        static SceneObject? FindBelow(Transform t, string name)
        {
            foreach (Transform c in t.Children)
            {
                if (c.Object.IsDestroyed) continue;
                if (c.Object.Name == name) return c.Object;
                if (FindBelow(c, name) is { } found) return found;
            }
            return null;
        }
    }

    /// <summary>"DevConsole" is a sibling of "Canvas".</summary>
    private SceneObject? FindDevConsole()
    {
        SceneObject? canvas = Scene.Find("Canvas");
        if (canvas is null) return null;
        Transform? parent = canvas.Transform.Parent;
        if (parent is not null) return parent.Find("DevConsole")?.Object;
        foreach (SceneObject root in Scene.Roots)
            if (root.Name == "DevConsole" && !root.IsDestroyed) return root;
        return null;
    }

    protected override void OnUpdate()
    {
        setPhizics();
        _timers.advance(Time.DeltaTime);
        if (StaticSetting.DevMenuEnable)
            DeveloperKeys();
        ConsumeRewardFlags();
        if (Input.PointerHeld && _tutorialObject.Exists())
            Scene.Destroy(_tutorialObject);
        if (_checkBumirang <= 0)
        {
            LevelBumirang = Scene.Find("isBumerang") is not null;
            _checkBumirang = 15;
        }
        else
        {
            _checkBumirang -= 1;
        }
    }

    /// <summary>Gravity comes from the stage's "phizikSetting" marker (its local position); until one exists, the default.</summary>
    public void setPhizics()
    {
        if (!_findPhiziks) return;
        PhysicsWorld physics = Engine.GetSystem<PhysicsWorld>();
        SceneObject? marker = Scene.Find("phizikSetting");
        if (marker is not null)
        {
            physics.Gravity = marker.Transform.LocalPosition;
            _findPhiziks = false;
        }
        else
        {
            physics.Gravity = PhysicsWorld.DefaultGravity;
        }
    }

    private void RecentreGrid()
    {
        GridGraph? grid = GridGraph.Find(Engine);
        if (grid is null) return;
        grid.Center = GridCentre(_stage);
        grid.Scan();
    }

    private void DeveloperKeys()
    {
        if (Input.GetKey(Key.D4))
        {
            playSound(RandomName("Win_", 3), 1);
            heroContr?.setAnimWin();
            uimanger?.winLevel();
        }
        if (Input.GetKeyDown(Key.Space))
            winStage();
        else if (Input.GetKeyDown(Key.D3))
            restart();
    }

    public void hideUI() => uimanger?.hideUI();

    public void showUI() => uimanger?.showUI();
}
