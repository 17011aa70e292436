using Arcstar.Platform.Content;
using Arcstar.Platform.Physics;

namespace Arcstar.Game;

/// <summary>
/// The flying hammer, on the body named "shuriken" in "prebaf/ham". It stands at one point of its path per physics
/// step, spins, drags its trail, and ends at the end of the path, at a stopping hit, or when the straight flight
/// after a pad runs out; each ending tells the level controller once that the throw is over.
/// </summary>
public sealed partial class Molot : Behaviour
{
    public const string HitEffect = "VFX/Hits/Star_death";
    public const string FireTrail = "VFX/Trails/Fire_trail/Fire_1";

    private static readonly string[] TrailNames =
        ["Base", "Black", "Bubble", "Confetti", "Green", "Hearts", "Liquid", "Pink", "Rainbow", "Sacura", "Smoke", "Stars"];

    private List<Vec3> _allPosition = [];
    private bool _ready;
    private int _currPosition;
    private int _maxPosition;
    private RigidBody? _rg;
    private string? _leftOrRight;
    private Vec3 _end;
    private float _speedRotation = 2000f;
    [DesignerValue] private Transform? _parent;
    public float powerForce = 2f;
    public SceneObject? parentCont;
    private GameController? _gc;
    private SceneObject? _trail;
    private bool _isFire;
    private bool _isRekoshet;
    private bool _ended;
    private Vec3 _rekoshetDirectionVec;
    private float _timeToDestroy = 3f;
    private float _rekoshetSpeed = 2f;
    public MolotType molotType = MolotType.standart;

    public bool IsFlying => _ready;
    public bool IsFire => _isFire;
    public bool IsRekoshet => _isRekoshet;
    public int CurrentPosition => _currPosition;
    public SceneObject? Trail => _trail;
    public string? LeftOrRight => _leftOrRight;

    /// <summary>The transform the flight moves and spins (the template's root unless set otherwise).</summary>
    private Transform Mover => _parent ?? Transform;

    /// <summary>The trail template for a stage and a selected trail skin.</summary>
    public static string TrailFor(int stage, int skin) =>
        stage == 4 ? FireTrail : "VFX/Trails/" + (skin is >= 0 and < 12 ? TrailNames[skin] : TrailNames[0]);

    public void setPoint(List<Vec3> point, string leftOrRight)
    {
        _allPosition = [.. point];
        _leftOrRight = leftOrRight;
        _maxPosition = _allPosition.Count;
        _ready = true;
    }

    // The physics step can report a touch before the hammer's first frame (one made inside a trigger or against a
    // wall): it finds the level's pieces when it is made, so that such a hit ends the throw like any other.
    protected override void OnCreate()
    {
        _rg = GetComponent<RigidBody>();
        _end = Scene.Find("endpoint")?.Transform.Position ?? Mover.Position;
        _gc = GameController.Of(Scene);
        _isFire = _gc?.Stage == 4;
    }

    protected override void OnStart()
    {
        // A hammer that ended before its first frame leaves no trail behind and makes no throw sounds.
        if (_ended) return;
        setSkinTrail();
        _gc?.playSound("throw", 1);
        StartRoutine(flySound());

        IEnumerator<Wait> flySound()
        {
            yield return Wait.Seconds(0.3f);
            _gc?.playSound("Throw_fly", 1);
        }
    }

    public void setSkinTrail()
    {
        if (_gc is null) return;
        Template? trail = Engine.Content.LoadTemplate(TrailFor(_gc.Stage, _gc.CurrSkinTrail));
        if (trail is not null)
            _trail = Scene.Instantiate(trail, Transform.Position, Transform.Rotation, _gc.StageContainer?.Transform);
        if (_gc.Stage == 4) _isFire = true;
    }

    protected override void OnFixedStep()
    {
        if (!_ready) return;
        float dt = Time.DeltaTime;
        if (_isRekoshet)
        {
            Mover.Position += _rekoshetDirectionVec * _rekoshetSpeed * dt;
            _timeToDestroy -= dt;
            if (_timeToDestroy < 0) destroyRekoshet();
        }
        else if (_currPosition >= _maxPosition - 2)
        {
            stopFly(_end, false);
        }
        else
        {
            Mover.Position = _allPosition[_currPosition];
            _currPosition += 1;
        }
        if (_trail.Exists()) _trail.Transform.Position = Transform.Position;
        Vec3 euler = Mover.EulerAngles;
        euler.Y += _leftOrRight == "left" ? dt * _speedRotation : -dt * _speedRotation;
        Mover.EulerAngles = euler;
    }

    /// <summary>Ends the flight at a stopping hit or at the end of the path; a hammer ends once.</summary>
    public void stopFly(Vec3 tran, bool noForce)
    {
        if (!_ready) return;
        _ready = false;
        _ended = true;
        if (GetComponent<MeshCollider>() is { } mesh) mesh.IsTrigger = false;
        if (!noForce && _rg is not null)
        {
            _rg.Velocity = Vec3.Zero;
            _rg.Constraints = RigidBodyConstraints.None;
            _rg.AddForce((tran - Mover.Position) * powerForce, ForceMode.Impulse);
        }
        TellController();
        Template? effect = Engine.Content.LoadTemplate(HitEffect);
        if (effect is not null)
            Scene.Instantiate(effect, Transform.Position, Transform.Rotation, _gc?.StageContainer?.Transform);
        DestroyHammer();
    }

    /// <summary>Ends the straight flight after a pad: no effect, no impulse.</summary>
    public void destroyRekoshet()
    {
        if (!_ready) return;
        _ready = false;
        _ended = true;
        TellController();
        DestroyHammer();
    }

    private void TellController()
    {
        if (_gc is null) return;
        if (_gc.BonusLevel && _gc.BonusSuriken >= 1) _gc.bonusSulikenEnd();
        else if (_gc.BossLevel) _gc.bossSulikenEnd();
        else _gc.StartProcessCheckWinOrLose();
    }

    private void DestroyHammer()
    {
        Scene.Destroy(_trail);
        Scene.Destroy(Object);
        Scene.Destroy(parentCont);
    }

    /// <summary>Damages every enemy within 5 units. Nothing in the game calls it.</summary>
    public void boom()
    {
        foreach (Enemy e in Scene.FindComponents<Enemy>())
        {
            Vec3 d = e.Transform.Position - Mover.Position;
            if (d.Length() < 5) e.addDamage(d, 4, MolotType.standart, false);
        }
    }
}
