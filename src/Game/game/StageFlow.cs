using Arcstar.Platform.Navigation;
using Arcstar.Platform.Physics;
using Arcstar.Platform.Rendering;

namespace Arcstar.Game;

/// <summary>
/// The stages of a level, one behind another along z: which one is shown, the camera and path-finding grid that
/// follow it, its markers, the judgement after a throw, and the change to the next stage or to the level's win.
/// </summary>
public sealed class StageFlow
{
    /// <summary>Stage s puts the camera at z = 75 s − 64 and the path-finding grid at z = 75 s − 43.</summary>
    public const float StageSpacing = 75f;
    public const int LastStage = 4;
    public const float DefaultWait = 1f;
    private const float CameraZOffset = -64f;
    private const float GridZOffset = -43f;
    private const float GridX = 3f;
    private static readonly Vec3 CameraStart = new(3, 11, 0);
    private const float CameraEase = 0.13f;
    private const float CameraMoveSeconds = 1f;
    private const int CivilianDeadTally = 10;
    private const int BoomerangCheckEvery = 16;

    private readonly GameController _level;
    private StageMarkers _markers = StageMarkers.None;
    private bool _gravitySet;
    private bool _timeBonusTaken;
    private int _framesToBoomerangCheck;
    private float _cameraMoveTime;

    internal StageFlow(GameController level) => _level = level;

    /// <summary>How long the judgement waits after a throw; back to 1 at every new stage.</summary>
    public float WaitTime { get; set; } = DefaultWait;

    /// <summary>The current stage is a boomerang stage: the shuriken comes back along the mirrored path.</summary>
    public bool BoomerangStage { get; set; }

    /// <summary>Written by the aim path: the current path ends on a ricochet or teleport pad. Cleared when a stage is won.</summary>
    public bool PathEndsAtPad { get; set; }

    /// <summary>The level is on its first stage, whatever its number of stages.</summary>
    public bool IsFirstStage =>
        _level.Stage == 1 || (_level.Stage == 2 && _level.StageCount == 3) || (_level.Stage == 3 && _level.StageCount == 2);

    /// <summary>The current stage's container ("2_allObjects"), where thrown and dropped things go.</summary>
    public SceneObject? StageContainer => _level.Scene.Find(ContainerName(_level.Stage));

    public static string ContainerName(int stage) =>
        stage.ToString(System.Globalization.CultureInfo.InvariantCulture) + SceneNames.StageContainerSuffix;

    public static float CameraZ(int stage) => StageSpacing * stage + CameraZOffset;

    public static Vec3 GridCentre(int stage) => new(GridX, 0, StageSpacing * stage + GridZOffset);

    private SceneObject? CurrentRoot => At(_level.Stages, _level.Stage - 1);

    internal void PlaceCamera() => _level.Transform.Position = CameraStart with { Z = CameraZ(_level.Stage) };

    internal void ShowOnlyCurrentStage()
    {
        for (int k = 0; k < _level.Stages.Length; k++)
            if (k != _level.Stage - 1) _level.Stages[k]?.SetActive(false);
        for (int k = 0; k < _level.Floors.Length; k++)
            if (k != _level.Stage - 1) _level.Floors[k]?.SetActive(false);
    }

    /// <summary>Finds the current stage's markers; done when a stage starts, never in between.</summary>
    internal void ReadMarkers() => _markers = StageMarkers.Read(_level.Scene, CurrentRoot);

    internal void StartFirstStage()
    {
        RecentreGrid();
        _level.Transform.Position = _level.Transform.Position with { Z = CameraZ(_level.Stage) };
    }

    /// <summary>Gravity comes from the stage's gravity marker (its local position) once it is there; until then, the default.</summary>
    internal void ApplyGravity()
    {
        if (_gravitySet) return;
        PhysicsWorld physics = _level.Engine.GetSystem<PhysicsWorld>();
        if (_markers.Gravity is { } gravity)
        {
            physics.Gravity = gravity;
            _gravitySet = true;
        }
        else
        {
            physics.Gravity = PhysicsWorld.DefaultGravity;
        }
    }

    /// <summary>The boomerang marker is looked at on the first frame and then every 16th.</summary>
    internal void CheckBoomerang()
    {
        if (_framesToBoomerangCheck <= 0)
        {
            BoomerangStage = _markers.Boomerang;
            _framesToBoomerangCheck = BoomerangCheckEvery - 1;
        }
        else
        {
            _framesToBoomerangCheck -= 1;
        }
    }

    /// <summary>A throw ended on a normal level: one judgement routine per call.</summary>
    public void StartJudgement() => _level.StartRoutine(JudgeAfterWait());

    /// <summary>A time pickup lengthens this stage's judgement wait.</summary>
    public void AddWaitTime(float seconds)
    {
        WaitTime += seconds;
        _timeBonusTaken = true;
    }

    private IEnumerator<Wait> JudgeAfterWait()
    {
        if (_markers.WaitSeconds is { } x)
            WaitTime = _timeBonusTaken ? WaitTime + x : x;
        yield return Wait.Seconds(WaitTime);
        if (IsWon(_level.Scene.FindComponents<Enemy>()))
            WinStage();
        else
            _level.Outcome.LoseStage(heroKilled: false);
    }

    /// <summary>
    /// The stage is won when the tally of the dead (10 for a civilian, 1 for anyone else) equals the number of enemies
    /// less the living civilians: every hostile dead and no civilian hurt, or, oddly but by the rule, one dead
    /// civilian balancing nine living hostiles.
    /// </summary>
    public static bool IsWon(IReadOnlyList<Enemy> enemies)
    {
        int target = enemies.Count, tally = 0;
        foreach (Enemy e in enemies)
        {
            if (e.IsDead) tally += e.IsCivilian ? CivilianDeadTally : 1;
            else if (e.IsCivilian) target -= 1;
        }
        return tally == target;
    }

    public void WinStage()
    {
        PathEndsAtPad = false;
        if (!_level.Progress.TutorialComplete)
        {
            // A won stage shows the player has learnt to aim: the hint is done with.
            _level.Progress.TutorialComplete = true;
            _level.SaveGame();
        }
        foreach (Enemy e in _level.Scene.FindComponents<Enemy>())
            if (!e.IsDead && e.IsCivilian) e.Celebrate();
        _markers.RemoveBoomerangAndGravity(_level.Scene);
        _level.Ui?.MarkStageComplete(_level.Stage);
        _level.Hero?.CelebrateStage();
        _level.Analytics.SendStageFinish(LevelEvents.Win);
        _level.Stage += 1;
        _level.StartRoutine(StartNextStage());
    }

    private IEnumerator<Wait> StartNextStage()
    {
        if (_level.Stage == LastStage + 1)
        {
            _level.Analytics.SendLevelEnd(LevelEvents.Win);
            _level.PlayOneOf("Win_", 3);
            _level.Hero?.CelebrateLevel();
            yield return Wait.Seconds(1.5f);
            _level.Ui?.ShowWin();
            yield break;
        }
        _level.Hero?.Object.SetActive(false);
        _level.PlaySound("Smoke Bomb", 1);
        yield return Wait.Seconds(1);
        _level.StartRoutine(MoveCamera());
        int previous = _level.Stage - 2;
        if (At(_level.Stages, previous).Exists()) _level.Scene.Destroy(_level.Stages[previous], 1);
        if (At(_level.Floors, previous).Exists()) _level.Scene.Destroy(_level.Floors[previous], 1);
        At(_level.Stages, _level.Stage - 1)?.SetActive(true);
        At(_level.Floors, _level.Stage - 1)?.SetActive(true);
        HidePadArrows();
        ReadMarkers();
        if (_markers.Boomerang) BoomerangStage = true;
        WaitTime = DefaultWait;
        _gravitySet = false;
        _timeBonusTaken = false;
    }

    private IEnumerator<Wait> MoveCamera()
    {
        RecentreGrid();
        Transform camera = _level.Transform;
        float targetZ = CameraZ(_level.Stage);
        while (_cameraMoveTime < CameraMoveSeconds)
        {
            Vec3 p = camera.Position;
            camera.Position = p with { Z = p.Z + (targetZ - p.Z) * CameraEase };
            _cameraMoveTime += _level.Time.DeltaTime;
            yield return Wait.NextFrame;
        }
        camera.Position = camera.Position with { Z = targetZ };
        _cameraMoveTime = 0;
        _level.Analytics.SendStageStart();
        _level.ShowUi();
        _level.Hero?.SetReady(true);
    }

    /// <summary>Pads show their direction arrow only while the aim path reaches them.</summary>
    public void HidePadArrows()
    {
        foreach (SceneObject pad in _level.Scene.FindAllWithTag(SceneNames.PadTag))
            if (pad.FindChild(SceneNames.PadArrow)?.GetComponent<MeshRenderer>() is { } arrow) arrow.Enabled = false;
    }

    private void RecentreGrid()
    {
        GridGraph? grid = GridGraph.Find(_level.Engine);
        if (grid is null) return;
        grid.Center = GridCentre(_level.Stage);
        grid.Scan();
    }

    private static SceneObject? At(SceneObject?[] list, int index) => index >= 0 && index < list.Length ? list[index] : null;
}
