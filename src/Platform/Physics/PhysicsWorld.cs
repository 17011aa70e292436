using Jitter2;
using Jitter2.Collision;

namespace Arcstar.Platform.Physics;

/// <summary>
/// The physics world of an engine, on Jitter2; created on first use by the first body or collider.
/// <para>Each fixed step, right after every behaviour's fixed step: bodies whose transform the game moved are
/// brought there (kinematic ones driven by velocity through the step, dynamic ones placed); forces gathered since
/// the last step are applied; the world steps (Jitter's deterministic solve mode, on the calling thread unless
/// <see cref="MultiThreaded"/>); dynamic bodies write their poses to their transforms, parents before children;
/// then the callbacks are delivered, in this order:</para>
/// <list type="number">
/// <item>trigger entries, in the order the pairs were met along this step's motion (a body moved by setting its
///   transform is swept from its previous position, so a thin collider between two steps is met; pairs found at
///   rest count as met at the end of the step), ties in the order the colliders were enabled;</item>
/// <item>trigger stays, for every pair still touching, in the order the pairs began;</item>
/// <item>trigger exits, for pairs that stopped touching or stopped qualifying (a trigger made solid), in the order the pairs began;</item>
/// <item>contacts, for pairs of solid colliders that began touching, in the order the colliders were enabled.</item>
/// </list>
/// Each callback goes first to the object of the collider enabled first, then to the other; on each side to every
/// enabled component of the collider's object, then of its body's object when that is another one. A trigger pair
/// needs at least one trigger, and at least one of the two colliders on a rigid body (two static colliders never
/// report each other); colliders of one body never pair. A collider that is disabled, destroyed or deactivated, or
/// whose body goes away, leaves silently: no exit, and none of the callbacks still pending for it in this step.
/// Changing a collider (its trigger flag, sizes, offset) keeps the callbacks already found in this step.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>A move of a body's transform longer than this in one step is a teleport: no sweep, no push.</summary>
    public const float TeleportDistance = 10f;

    /// <summary>The gravity a new world starts with.</summary>
    public static readonly Vec3 DefaultGravity = new(0, -9.8f, 0);

    private World _world = null!;
    private DynamicTree _triggerTree = null!;
    private PairFilter _filter = null!;
    private readonly List<BodyLink> _bodies = [];          // one per enabled RigidBody, parents before children
    private readonly List<BodyLink> _statics = [];         // the static body of each solid collider without a rigid body
    private readonly List<TriggerVolume> _looseTriggers = []; // triggers without a rigid body
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _scratchColliders = [];
    private int _nextId;
    private bool _disposed;
    private bool _resort;
    private Vec3 _gravity = DefaultGravity;

    /// <summary>Global gravity in units per second squared; (0, −9.8, 0) by default. Changing it wakes every dynamic body.</summary>
    public Vec3 Gravity
    {
        get => _gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(Gravity), value, "Gravity must be finite.");
            if (_gravity == value) return;
            _gravity = value;
            _world.Gravity = value.ToJ();
            foreach (BodyLink l in _bodies)
                if (!l.IsKinematic) l.Body.SetActivationState(true);
        }
    }

    /// <summary>Steps with Jitter's worker threads. Results stay repeatable in the deterministic solve mode either way.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>How the world is solved, for reports.</summary>
    public string SolveModeName => $"{_world.SolveMode.ToString().ToLowerInvariant()}, {(MultiThreaded ? "multi-threaded" : "single-threaded")}";

    /// <summary>Enabled rigid bodies.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Enabled colliders.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Trigger pairs touching after the last step.</summary>
    public int TouchingPairCount => _pairs.Count;

    protected internal override void Attached()
    {
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = _gravity.ToJ(),
        };
        _filter = new PairFilter();
        _world.BroadPhaseFilter = _filter;
        _triggerTree = new DynamicTree(static (_, _) => false);
        _onBeginCollide = OnBeginCollide;
    }

    protected internal override void Shutdown()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }

    protected internal override void FixedStep()
    {
        if (_disposed) return;
        BuildPendingJoints();
        SyncIn(Timing.Time.FixedStep);
        _world.Step(Timing.Time.FixedStep, MultiThreaded);
        SyncOut();
        DetectTriggers();
        Deliver();
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every enabled collider whose nearest point to
    /// <paramref name="center"/> lies strictly closer than <paramref name="radius"/>, from the current transforms:
    /// nearest first, equal distances in the order the colliders were enabled. Returns the count.
    /// </summary>
    public int OverlapSphere(Vec3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        if (!(radius > 0) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        _overlaps.Clear();
        float r2 = radius * radius;
        foreach (Collider c in _colliders)
        {
            if ((c.Shape is null && c.Volume is null) || (!includeTriggers && c.IsTrigger)) continue;
            Rendering.BoundingBox b = c.Bounds;
            if (Vec3.DistanceSquared(Vec3.Clamp(center, b.Min, b.Max), center) >= r2) continue;
            float d2 = Vec3.DistanceSquared(c.ClosestPoint(center), center);
            if (d2 < r2) _overlaps.Add((d2, c));
        }
        _overlaps.Sort(static (x, y) => x.D2 != y.D2 ? x.D2.CompareTo(y.D2) : x.C.PhysicsId.CompareTo(y.C.PhysicsId));
        foreach ((_, Collider c) in _overlaps) results.Add(c);
        return results.Count;
    }

    /// <summary>As <see cref="OverlapSphere(Vec3, float, List{Collider}, bool)"/>, into a new array.</summary>
    public Collider[] OverlapSphere(Vec3 center, float radius, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, includeTriggers);
        return [.. list];
    }

    private readonly List<(float D2, Collider C)> _overlaps = [];

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    internal World JitterWorld => _world;
}
