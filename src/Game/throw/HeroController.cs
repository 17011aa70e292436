using Arcstar.Platform.Animation;
using Arcstar.Platform.Content;
using Arcstar.Platform.Effects;
using Arcstar.Platform.Rendering;
using Arcstar.Platform.UI;

namespace Arcstar.Game;

/// <summary>
/// The player's hero: a held pointer draws and bends the aim path, the release plays the throw, and the throw
/// animation's <see cref="AddMolot"/> event makes the hammer that flies the path. One throw per stage, unless a
/// bonus or boss level gives another.
/// </summary>
public sealed partial class HeroController : Behaviour
{
    public const string HammerTemplate = "prebaf/ham";
    private const float AimHeight = 0.8f;
    private const float CurveWidth = 0.1f;

    private Animator? _anim;
    private bool _isReadyToStart;
    private bool _animStoped = true;
    private bool _isSwichHero;
    private SceneObject? _allCont;
    public ParticleEffect? effectWin;
    public ParticleEffect? effectWinLevel1;
    public ParticleEffect? effectWinLevel2;
    public ParticleEffect? traleEffect;
    private GameController? _gc;
    private bool _lose;
    private bool _attackStart;
    public BezierLines? lines;
    private Vec3[] _curvePoints = new Vec3[4];
    private Camera? _mainCamera;
    private List<Vec3>? _allPosition;
    [DesignerValue] private SceneObject? _spine;
    [DesignerValue] private SpineLookAt? _spLook;
    [DesignerValue] private Transform? _startPos;
    [DesignerValue] private Transform? _end;
    [DesignerValue] private SceneObject? _hammer;
    private string? _leftOrRight;
    private MolotType _molotType;
    private Molot? _currMolot;

    public bool Lose { get => _lose; set => _lose = value; }

    public bool AttackStart { get => _attackStart; set => _attackStart = value; }

    /// <summary>The path the next hammer will fly, or null before any aiming.</summary>
    public IReadOnlyList<Vec3>? AimPath => _allPosition;

    public bool IsReadyToStart => _isReadyToStart;

    protected override void OnCreate()
    {
        _curvePoints = new Vec3[4];
        lines = Scene.Find("bezier")?.GetComponent<BezierLines>();
        _mainCamera = Camera.Main(Scene);
    }

    protected override void OnStart()
    {
        _molotType = MolotType.standart;
        _anim = GetComponent<Animator>();
        _gc = GameController.Of(Scene);
        if (_gc is null) return;
        _allCont = Scene.Find(GameController.StageContainerName(_gc.Stage));
        _gc.heroContr = this;
        if (!_isSwichHero)
        {
            _isReadyToStart = true;
            _gc.swichHeroAndSkin();
        }
        if (_gc.Stage == 4)
            traleEffect?.Object.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (!_animStoped || _lose || !_isReadyToStart || _attackStart || isUI() || _gc is null)
            return;
        if (_gc.BossLevel && _gc.boss is { AlreadyToGo: true })
            return;

        if (Input.PointerHeld)
            Aim(_gc);

        if (Input.PointerDown)
        {
            _anim?.SetBool("readyAttack", true);
            return;
        }
        if (Input.PointerUp)
        {
            if (_allPosition is { Count: > 0 })
                Release(_gc);
            _anim?.SetBool("readyAttack", false);
        }
    }

    private void Aim(GameController gc)
    {
        gc.uimanger?.hideUI();
        if (_spLook is not null) _spLook.Enabled = true;
        lines?.RemoveCurves();
        if (lines is null || _startPos is null || _end is null)
            return;
        float distance = Vec3.Distance(Transform.Position, _end.Position);
        float lat = LateralOf(Input.PointerViewport.X);
        Vec3 start = _startPos.Position;
        _curvePoints[0] = new Vec3(start.X, AimHeight, start.Z);
        _curvePoints[1] = new Vec3(lat, AimHeight, start.Z + distance * 0.33f);
        _curvePoints[2] = new Vec3(lat, AimHeight, start.Z + distance * 0.66f);
        _curvePoints[3] = _end.Position;
        _allPosition = [.. lines.AddCurve(_curvePoints, null, null, CurveWidth, CurveWidth, false)];
        if (gc.LevelBumirang && !gc.rekoshet)
        {
            List<Vec3> back = [.. CalculateAndSetReversPoint()];
            back.Reverse();
            _allPosition.AddRange(back);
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

    private void Release(GameController gc)
    {
        List<Vec3> path = _allPosition!;
        bool right = path[path.Count / 2].X > path[0].X;
        _leftOrRight = right ? "right" : "left";
        _anim?.SetTrigger(_leftOrRight);
        _animStoped = false;
        if (_spLook is not null) _spLook.Enabled = false;
        lines?.DestroyCurves();
        _attackStart = true;
        if (gc.BonusLevel || gc.BossLevel)
            gc.uimanger?.bonisHideSiroken();
    }

    /// <summary>The return leg of a boomerang throw: the aim curve mirrored about x = 3.16, drawn fading in towards the end.</summary>
    public List<Vec3> CalculateAndSetReversPoint()
    {
        const float mirror = 6.32f;
        var rev = new Vec3[4];
        rev[0] = _curvePoints[0];
        rev[1] = _curvePoints[1] with { X = mirror - _curvePoints[1].X };
        rev[2] = _curvePoints[2] with { X = mirror - _curvePoints[1].X };
        rev[3] = _curvePoints[3];
        return lines!.AddCurve(rev, new Rgba(1, 1, 1, 0), Rgba.White, CurveWidth, CurveWidth, true);
    }

    /// <summary>The pointer is on a control of the UI.</summary>
    public bool isUI() => Engine.FindSystem<UISystem>()?.SelectedObject is { Layer: UISystem.UILayer };
}
