using Arcstar.Platform.Content;
using Arcstar.Platform.Physics;

namespace Arcstar.Game;

/// <summary>
/// The flying shuriken, on the body named "shuriken" in "prebaf/ham". It stands at one point of its path per physics
/// step, spins, drags its trail, and ends at the end of the path, at a stopping hit, or when the straight flight
/// after a pad runs out; each ending tells the level once that the throw is over (<see cref="GameController.ThrowEnded"/>).
/// </summary>
public sealed partial class Shuriken : Behaviour
{
    public const string HitEffect = "VFX/Hits/Star_death";
    public const string FireTrail = "VFX/Trails/Fire_trail/Fire_1";

    /// <summary>Hit effects made ahead for each throw: where it stops, and one thing broken on the way.</summary>
    public const int HitEffectsPerThrow = 2;
    private const float SpinDegreesPerSecond = 2000f;
    private const string ThrowSound = "throw", FlySound = "Throw_fly";

    /// <summary>The sounds of every throw (hits of coins and props aside), read ahead by the hero.</summary>
    public static readonly string[] Sounds = [ThrowSound, FlySound, HitSoundName];

    private static readonly string[] TrailNames =
        ["Base", "Black", "Bubble", "Confetti", "Green", "Hearts", "Liquid", "Pink", "Rainbow", "Sacura", "Smoke", "Stars"];

    /// <summary>The transform the flight moves and spins (the template's root unless set otherwise).</summary>
    [DesignerValue] private Transform? Mover { get; set; }

    /// <summary>What is destroyed when the shuriken ends (the template's root).</summary>
    public SceneObject? DestroyWith;

    /// <summary>Impulse factor when the shuriken stops.</summary>
    public float StopImpulse = 2f;

    /// <summary>The kind, set by the hero after creation; nothing here depends on it.</summary>
    public ShurikenKind Kind = ShurikenKind.Standard;

    // A throw's path is two sampled curves at most (out and back); held from the build, so a throw copies it into place.
    private readonly List<Vec3> _path = new(2 * 80);
    private bool _flying;
    private bool _ended;
    private int _nextPoint;
    private int _pointCount;
    private RigidBody? _body;
    private string? _side;
    private Vec3 _endPoint;
    private GameController? _controller;
    private SceneObject? _trail;
    private bool _isFire;
    private bool _straightFlight;
    private Vec3 _straightDirection;
    private float _straightTimeLeft = 3f;
    private float _straightSpeed = 2f;

    public bool IsFlying => _flying;
    public bool IsFire => _isFire;
    public bool IsInStraightFlight => _straightFlight;
    public int NextPoint => _nextPoint;
    public SceneObject? Trail => _trail;
    public string? Side => _side;

    private Transform Moved => Mover ?? Transform;

    /// <summary>The trail template for a stage and a selected trail: the fire trail on stage 4, else the trail's own.</summary>
    public static string TrailFor(int stage, int trail) => stage == StageFlow.LastStage ? FireTrail : TrailOf(trail);

    /// <summary>The template of a selected trail; a number outside 0 to 11 gives the plain one.</summary>
    public static string TrailOf(int trail) => "VFX/Trails/" + (trail is >= 0 and < 12 ? TrailNames[trail] : TrailNames[0]);

    /// <summary>The hero hands over the path (copied) and the side of the throw, which sets the spin.</summary>
    public void SetPath(List<Vec3> path, string side)
    {
        _path.Clear();
        _path.AddRange(path);
        _side = side;
        _pointCount = _path.Count;
        _flying = true;
    }

    // The physics step can report a touch before the shuriken's first frame (one made inside a trigger or against a
    // wall): it finds the level's pieces when it is made, so that such a hit ends the throw like any other.
    protected override void OnCreate()
    {
        _body = GetComponent<RigidBody>();
        _endPoint = Scene.Find(SceneNames.EndPoint)?.Transform.Position ?? Moved.Position;
        _controller = GameController.Of(Scene);
        _isFire = _controller?.Stage == StageFlow.LastStage;
    }

    protected override void OnStart()
    {
        // A shuriken that ended before its first frame leaves no trail behind and makes no throw sounds.
        if (_ended) return;
        CreateTrail();
        _controller?.PlaySound(ThrowSound, 1);
        StartRoutine(FlyingSound());

        IEnumerator<Wait> FlyingSound()
        {
            yield return Wait.Seconds(0.3f);
            _controller?.PlaySound(FlySound, 1);
        }
    }

    public void CreateTrail()
    {
        if (_controller is null) return;
        Template? trail = Engine.Content.LoadTemplate(TrailFor(_controller.Stage, _controller.Progress.SelectedTrail));
        if (trail is not null)
            _trail = Scene.Instantiate(trail, Transform.Position, Transform.Rotation, _controller.Flow.StageContainer?.Transform);
        if (_controller.Stage == StageFlow.LastStage) _isFire = true;
    }

    protected override void OnFixedStep()
    {
        if (!_flying) return;
        float dt = Time.DeltaTime;
        if (_straightFlight)
        {
            Moved.Position += _straightDirection * _straightSpeed * dt;
            _straightTimeLeft -= dt;
            if (_straightTimeLeft < 0) EndStraightFlight();
        }
        else if (_nextPoint >= _pointCount - 2)
        {
            // The last two points of the path are never visited.
            StopFlight(_endPoint, false);
        }
        else
        {
            Moved.Position = _path[_nextPoint];
            _nextPoint += 1;
        }
        if (_trail.Exists()) _trail.Transform.Position = Transform.Position;
        Vec3 euler = Moved.EulerAngles;
        euler.Y += _side == "left" ? dt * SpinDegreesPerSecond : -dt * SpinDegreesPerSecond;
        Moved.EulerAngles = euler;
    }

    /// <summary>Ends the flight at a stopping hit or at the end of the path, pushed towards <paramref name="target"/> unless <paramref name="noForce"/>; a shuriken ends once.</summary>
    public void StopFlight(Vec3 target, bool noForce)
    {
        if (!_flying) return;
        _flying = false;
        _ended = true;
        if (GetComponent<MeshCollider>() is { } mesh) mesh.IsTrigger = false;
        if (!noForce && _body is not null)
        {
            _body.Velocity = Vec3.Zero;
            _body.Constraints = RigidBodyConstraints.None;
            _body.AddForce((target - Moved.Position) * StopImpulse, ForceMode.Impulse);
        }
        _controller?.ThrowEnded();
        Template? effect = Engine.Content.LoadTemplate(HitEffect);
        if (effect is not null)
            Scene.Instantiate(effect, Transform.Position, Transform.Rotation, _controller?.Flow.StageContainer?.Transform);
        DestroyShuriken();
    }

    /// <summary>Ends the straight flight after a pad: no effect, no impulse.</summary>
    public void EndStraightFlight()
    {
        if (!_flying) return;
        _flying = false;
        _ended = true;
        _controller?.ThrowEnded();
        DestroyShuriken();
    }

    private void DestroyShuriken()
    {
        Scene.Destroy(_trail);
        Scene.Destroy(Object);
        Scene.Destroy(DestroyWith);
    }

    /// <summary>Damages every enemy within 5 units. Nothing in the game calls it.</summary>
    public void Blast()
    {
        foreach (Enemy e in Scene.FindComponents<Enemy>())
        {
            Vec3 d = e.Transform.Position - Moved.Position;
            if (d.Length() < 5) e.AddDamage(d, 4, ShurikenKind.Standard, false);
        }
    }
}
