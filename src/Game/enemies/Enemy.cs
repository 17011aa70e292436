using Arcstar.Platform.Animation;
using Arcstar.Platform.Audio;
using Arcstar.Platform.Content;
using Arcstar.Platform.Effects;
using Arcstar.Platform.Navigation;
using Arcstar.Platform.Physics;

namespace Arcstar.Game;

/// <summary>
/// A regular enemy or civilian: it walks its waypoints with the path-finding agent and pauses at each, dies at the
/// first hit, and turns into a ragdoll thrown away from the hit that is removed 8 s later.
/// </summary>
public sealed class Enemy : Behaviour
{
    private const float ArrivalDistance = 0.7f;
    private const float RemoveAfterDeath = 8f;
    private const int MaxHp = 1000;

    public EnemyType EnemyType;
    public float Speed = 2f;

    /// <summary>The pause at each waypoint; 0 walks on.</summary>
    public float PauseSeconds = 2.0f;

    public int MaxHealth;
    public Animator? Animator;

    /// <summary>What a hit takes off the shuriken's power, with and without the shield.</summary>
    public int ShurikenPowerLoss = 1;
    public int ShieldPowerLoss;

    /// <summary>The body the death's impulse goes to; the ragdoll's hips when none is set.</summary>
    public RigidBody? HipsBody;
    public float HitImpulse = 200f;
    public Transform?[] Waypoints = [];
    public int WaypointIndex;

    /// <summary>Props that fall away at the first hit.</summary>
    public SceneObject? DropShield;
    public SceneObject? DropSword;

    [DesignerValue] private ParticleEffect? HitEffect { get; set; }

    private bool _isDead;
    private int _health;
    private PathMover? _mover;
    private PathPlanner? _planner;
    private TargetFollower? _follower;
    private GameController? _controller;
    private bool _heroDead;
    private bool _isIdle;
    private bool _levelWon;
    private bool _searching;
    private float _startY;
    private AudioSource? _audio;

    public bool IsDead { get => _isDead; set => _isDead = value; }

    public bool IsCivilian => EnemyType is EnemyType.Civilian or EnemyType.RunningCivilian;

    /// <summary>Whether this type walks with the path-finding agent.</summary>
    public bool Walks => EnemyType is not (EnemyType.Civilian or EnemyType.Stationary);

    public bool IsIdle => _isIdle;

    public int Health => _health;

    protected override void OnCreate() => _controller = GameController.Of(Scene);

    protected override void OnStart()
    {
        _audio = FigureHits.AddHitSound(this);
        _health = MaxHealth;
        if (Walks)
        {
            _follower = GetComponent<TargetFollower>();
            _mover = GetComponent<PathMover>();
            _planner = GetComponent<PathPlanner>();
            if (_mover is not null) _mover.MaxSpeed = Speed;
            if (_follower is not null && Waypoints.Length > 0) _follower.Target = Waypoints[WaypointIndex];
        }
        _startY = Transform.Position.Y;
        // The rig makes the ragdoll's bodies when the figure is created, after content could name them.
        HipsBody ??= GetComponent<RagdollRig>()?.Hips;
    }

    protected override void OnUpdate()
    {
        if (_heroDead || !Walks || _mover is null || _mover.RemainingDistance >= ArrivalDistance || _isIdle || _searching)
            return;
        if (Waypoints.Length == 0) return;
        Transform.Position = Transform.Position with { Y = _startY };
        WaypointIndex += 1;
        if (WaypointIndex == Waypoints.Length) WaypointIndex = 0;
        if (_follower is not null) _follower.Target = Waypoints[WaypointIndex];
        _mover.SearchPath();
        _searching = true;
        if (EnemyType != EnemyType.NonStop && PauseSeconds != 0)
        {
            Animator?.SetTrigger("pointStay");
            _isIdle = true;
            StartRoutine(EndPause());
            _mover.MaxSpeed = 0;
        }
        StartRoutine(EndSearch());
    }

    private IEnumerator<Wait> EndSearch()
    {
        yield return Wait.Seconds(PauseSeconds);
        _searching = false;
    }

    private IEnumerator<Wait> EndPause()
    {
        yield return Wait.Seconds(PauseSeconds);
        if (_mover is not null && !_levelWon)
        {
            _mover.MaxSpeed = Speed;
            _isIdle = false;
            Animator?.SetTrigger("goToPoing");
        }
    }

    /// <summary>
    /// A hit from <paramref name="direction"/>: the first one kills. A death throws the ragdoll horizontally away from
    /// the hit (not after an explosion, which pushes the bodies itself). Every call counts, also on a dead enemy.
    /// </summary>
    public int AddDamage(Vec3 direction, float forceFactor, ShurikenKind kind, bool explosion)
    {
        _audio?.Play();
        FigureHits.DropProps(_controller, DropShield, DropSword);
        HitEffect?.Play();
        _health = Math.Clamp(_health - 1, 0, MaxHp);
        if (_health <= 0)
        {
            _isDead = true;
            GetComponent<RagdollController>()?.EnablePhysics(false);
            if (!explosion && HipsBody is not null)
            {
                Vec3 flat = direction with { Y = 0 };
                Vec3 dir = flat.LengthSquared() > 0 ? Vec3.Normalize(flat) : Vec3.Zero;
                HipsBody.AddForce(dir * HitImpulse * forceFactor, ForceMode.Impulse);
            }
            if (Walks)
            {
                // An enemy can die before its first frame (made by a respawner beside a shuriken): look the parts up then.
                (_planner ?? GetComponent<PathPlanner>())?.Enabled = false;
                (_follower ?? GetComponent<TargetFollower>())?.Enabled = false;
                (_mover ?? GetComponent<PathMover>())?.Enabled = false;
            }
            Scene.Destroy(Object, RemoveAfterDeath);
        }
        return ShurikenPowerLoss + ShieldPowerLoss;
    }

    /// <summary>The stage was won: civilians celebrate and stand still for the rest of the level.</summary>
    public void Celebrate()
    {
        Animator?.SetTrigger("win");
        if (_mover is not null)
        {
            _mover.MaxSpeed = 0;
            _isIdle = true;
            _levelWon = true;
        }
    }
}
