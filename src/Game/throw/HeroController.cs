using Arcstar.Platform.Audio;
using Arcstar.Platform.Animation;
using Arcstar.Platform.Content;
using Arcstar.Platform.Effects;
using Arcstar.Platform.Rendering;
using Arcstar.Platform.UI;

namespace Arcstar.Game;

/// <summary>
/// The player's hero: a held pointer draws and bends the aim path, the release plays the throw, and the throw
/// animation's <see cref="SpawnShuriken"/> event makes the shuriken that flies the path. One throw per stage,
/// unless a bonus or boss level gives another.
/// </summary>
public sealed partial class HeroController : Behaviour
{
    public const string ShurikenTemplate = "prebaf/ham";
    private const float AimHeight = 0.8f;
    private const float CurveWidth = 0.1f;

    public ParticleEffect? WinEffect;
    public ParticleEffect? LevelWinEffect1;
    public ParticleEffect? LevelWinEffect2;

    /// <summary>The hand effect shown on stage 4 until the shuriken leaves the hand.</summary>
    public ParticleEffect? HandEffect;

    /// <summary>The hero's spine bone; only handed on by the hero switch.</summary>
    [DesignerValue] private SceneObject? Spine { get; set; }

    /// <summary>Enabled while the pointer is held, disabled on release.</summary>
    [DesignerValue] private SpineLookAt? SpineLook { get; set; }

    /// <summary>Where the throw starts: the x and z of the first control point, the base z of the middle ones.</summary>
    [DesignerValue] private Transform? ThrowStart { get; set; }

    /// <summary>The far end of the stage: the last control point.</summary>
    [DesignerValue] private Transform? EndPoint { get; set; }

    /// <summary>The shuriken in the hero's hand, hidden while a thrown one flies.</summary>
    [DesignerValue] private SceneObject? HeldShuriken { get; set; }

    private Animator? _animator;
    private bool _ready;
    private bool _throwAnimationDone = true;
    private bool _madeInShop;
    private SceneObject? _stageContainer;
    private GameController? _controller;
    private AimPath? _aimPath;
    private Vec3[] _controlPoints = new Vec3[4];
    private readonly Vec3[] _returnPoints = new Vec3[4];
    private Camera? _camera;
    private List<Vec3>? _path;
    private string? _side;
    private ShurikenKind _kind;
    private Shuriken? _currentShuriken;

    /// <summary>The hero has lost or died; no more aiming.</summary>
    public bool HasLost { get; set; }

    /// <summary>The hero has thrown and may not aim again until given another throw.</summary>
    public bool HasThrown { get; set; }

    /// <summary>The path the next shuriken will fly, or null before any aiming.</summary>
    public IReadOnlyList<Vec3>? ThrowPath => _path;

    public bool IsReady => _ready;

    protected override void OnCreate()
    {
        _controlPoints = new Vec3[4];
        _aimPath = Scene.Find(SceneNames.AimPath)?.GetComponent<AimPath>();
        _camera = Camera.Main(Scene);
    }

    protected override void OnStart()
    {
        _kind = ShurikenKind.Standard;
        _animator = GetComponent<Animator>();
        _controller = GameController.Of(Scene);
        if (_controller is null) return;
        _stageContainer = Scene.Find(StageFlow.ContainerName(_controller.Stage));
        _controller.Hero = this;
        if (!_madeInShop)
        {
            _ready = true;
            _controller.Roster.MatchHeroToSkin();
        }
        if (_controller.Stage == StageFlow.LastStage)
            HandEffect?.Object.SetActive(true);
        PrepareThrow(_controller);
    }

    /// <summary>
    /// Makes what the stage's throws will need while the stage starts, so that the frames of a throw do not read or
    /// build them: a shuriken and a trail for each throw the stage may take, hit effects for them, and their sounds.
    /// The last stage's fire trail is read too, for a stage whose trail turns to fire.
    /// </summary>
    private void PrepareThrow(GameController level)
    {
        int throws = level.Outcome.ThrowsAhead;
        Prepare(ShurikenTemplate, throws);
        Prepare(Shuriken.TrailFor(level.Stage, level.Progress.SelectedTrail), throws);
        Engine.Content.LoadTemplate(Shuriken.FireTrail);
        Prepare(Shuriken.HitEffect, throws * Shuriken.HitEffectsPerThrow);
        foreach (string sound in Shuriken.Sounds)
            Engine.Content.LoadAsset<AudioClip>("sound/" + sound);

        void Prepare(string path, int count)
        {
            if (Engine.Content.LoadTemplate(path) is { } template) Scene.Prepare(template, count);
        }
    }

    protected override void OnUpdate()
    {
        TrackKeyAim();
        bool byKeys = _keyAiming || _keyUp;
        if (!_throwAnimationDone || HasLost || !_ready || HasThrown || !byKeys && IsPointerOverUi() || _controller is null)
            return;
        if (_controller.BossLevel && _controller.Boss is { WalkOrdered: true })
            return;
        // While the game stands still (the pause menu, an advert) nothing is aimed behind it.
        if (Time.TimeScale == 0)
            return;

        bool held = byKeys ? _keyAiming : Input.PointerHeld;
        if (held)
            Aim(_controller, byKeys ? _keyAimX : Input.PointerViewport.X);

        if (byKeys ? _keyDown : Input.PointerDown)
        {
            _animator?.SetBool("readyAttack", true);
            return;
        }
        if (byKeys ? _keyUp : Input.PointerUp)
        {
            if (_path is { Count: > 0 })
                Release(_controller);
            _animator?.SetBool("readyAttack", false);
        }
    }

    private void Aim(GameController level, float viewportX)
    {
        level.HideUi();
        if (SpineLook is not null) SpineLook.Enabled = true;
        _aimPath?.RemoveCurves();
        if (_aimPath is null || ThrowStart is null || EndPoint is null)
            return;
        float distance = Vec3.Distance(Transform.Position, EndPoint.Position);
        float lat = LateralOf(viewportX);
        Vec3 start = ThrowStart.Position;
        _controlPoints[0] = new Vec3(start.X, AimHeight, start.Z);
        _controlPoints[1] = new Vec3(lat, AimHeight, start.Z + distance * 0.33f);
        _controlPoints[2] = new Vec3(lat, AimHeight, start.Z + distance * 0.66f);
        _controlPoints[3] = EndPoint.Position;
        // A copy, as the builder reuses its list on the next call; into the same list every frame of the aim.
        _path ??= [];
        _path.Clear();
        _path.AddRange(_aimPath.AddCurve(_controlPoints, null, null, CurveWidth, CurveWidth, false));
        if (level.Flow.BoomerangStage && !level.Flow.PathEndsAtPad)
        {
            List<Vec3> back = BuildReturnLeg();
            for (int i = back.Count - 1; i >= 0; i--) _path.Add(back[i]);
        }
    }

    /// <summary>
    /// The world x of the curve's middle control points for a pointer at viewport x <paramref name="vx"/>: steep
    /// towards the right edge, pulled in towards the left, and clamped to the arena, -5 to 11.
    /// </summary>
    public static float LateralOf(float vx)
    {
        const float knee = 3.16f;
        float h = 10f * vx - 2f;
        float lat;
        if (h > knee)
        {
            lat = h * (h / knee);
        }
        else
        {
            float c = Math.Clamp(h, 0f, 11.5f);
            lat = c - (knee / c - 1f);
        }
        // At c = 0 the division gives minus infinity, which the clamp turns into -5.
        return Math.Clamp(lat, -5f, 11f);
    }

    private void Release(GameController level)
    {
        List<Vec3> path = _path!;
        bool right = path[path.Count / 2].X > path[0].X;
        _side = right ? "right" : "left";
        _animator?.SetTrigger(_side);
        _throwAnimationDone = false;
        if (SpineLook is not null) SpineLook.Enabled = false;
        _aimPath?.DestroyCurves();
        HasThrown = true;
        if (level.BonusLevel || level.BossLevel)
            level.Outcome.HideBonusMarker();
    }

    /// <summary>
    /// The return leg of a boomerang throw: the aim curve mirrored about x = 3.16, drawn fading in towards the end. The
    /// list is the aim path's own, reused by its next curve.
    /// </summary>
    public List<Vec3> BuildReturnLeg()
    {
        const float mirror = 6.32f;
        Vec3[] back = _returnPoints;
        back[0] = _controlPoints[0];
        // Both middle points take their mirrored x from point 1; the aim gives points 1 and 2 the same x.
        back[1] = _controlPoints[1] with { X = mirror - _controlPoints[1].X };
        back[2] = _controlPoints[2] with { X = mirror - _controlPoints[1].X };
        back[3] = _controlPoints[3];
        return _aimPath!.AddCurve(back, new Rgba(1, 1, 1, 0), Rgba.White, CurveWidth, CurveWidth, true);
    }

    /// <summary>The pointer is on a control of the UI.</summary>
    public bool IsPointerOverUi() => Engine.FindSystem<UISystem>()?.SelectedObject is { Layer: UISystem.UILayer };
}
