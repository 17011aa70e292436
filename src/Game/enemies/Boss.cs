using Arcstar.Platform.Animation;
using Arcstar.Platform.Audio;
using Arcstar.Platform.Navigation;

namespace Arcstar.Game;

/// <summary>
/// The one boss of a boss level. It waits at its place facing the hero, takes four hits, and after every throw walks
/// one leg of its route towards the hero; reaching the route's end kills the hero, dying first wins the level. The
/// stage judgement does not see it: it is not an <see cref="Enemy"/>.
/// </summary>
public sealed partial class Boss : Behaviour
{
    public const string HealthBarTemplate = "prebaf/UI/HealthBar";
    private const float ArrivalDistance = 0.7f;
    private const float HealthBarHeight = 4.2f;
    private const int TurnFrames = 10;
    private const float TurnFactor = 0.2f;

    public BossType BossType = BossType.RunAndStop;

    /// <summary>The mover's speed while walking.</summary>
    public float Speed = 2f;

    /// <summary>Only 0 or not: at 0 a <see cref="BossType.RunAndStop"/> boss does not stop at its waypoints.</summary>
    public float PauseSeconds = 2f;

    /// <summary>From the end of a throw to the start of the walk.</summary>
    public float DelayAfterThrow = 1f;

    public Animator? Animator;

    /// <summary>The route towards the hero; at its last point the boss attacks.</summary>
    public Transform?[] Waypoints = [];

    /// <summary>The waypoint walked to next; it never wraps.</summary>
    public int WaypointIndex;

    /// <summary>Props that fall away when the boss dies.</summary>
    public SceneObject? DropShield;
    public SceneObject? DropSword;

    private PathMover? _mover;
    private PathPlanner? _planner;
    private TargetFollower? _follower;
    private GameController? _controller;
    private bool _isIdle;
    private bool _levelWon;
    private bool _searching;
    private bool _reachedHero;
    private float _startY;
    private AudioSource? _audio;
    private HealthBar? _healthBar;

    /// <summary>The boss waits for a throw to end.</summary>
    public bool WaitingForThrow { get; set; } = true;

    /// <summary>A walk has been ordered and the boss has not yet halted; on a boss level the hero cannot aim meanwhile.</summary>
    public bool WalkOrdered { get; set; }

    /// <summary>The boss has reached the end of its route and attacked; it moves no more.</summary>
    public bool ReachedHero => _reachedHero;

    public HealthBar? Bar => _healthBar;

    protected override void OnCreate()
    {
        _controller = GameController.Of(Scene);
        if (_controller is not null) _controller.Boss = this;
    }

    protected override void OnStart()
    {
        _audio = FigureHits.AddHitSound(this);
        _health = MaxHealth;
        // The scene's speed and target stand until the first walk.
        _follower = GetComponent<TargetFollower>();
        _mover = GetComponent<PathMover>();
        _planner = GetComponent<PathPlanner>();
        Animator?.SetTrigger("pointStay");
        WaitingForThrow = true;
        WalkOrdered = false;
        _startY = Transform.Position.Y;
        if (Engine.Content.LoadTemplate(HealthBarTemplate) is { } bar)
        {
            SceneObject made = Scene.Instantiate(bar, Transform.Position + new Vec3(0, HealthBarHeight, 0), Quat.Identity, Transform);
            _healthBar = made.GetComponent<HealthBar>();
            _healthBar?.SetBoss(this);
        }
        GetComponent<RagdollController>()?.DisablePhysics();
        StartRoutine(TurnToHero());
    }

    /// <summary>Turns most of the way towards the hero over a few frames, keeping the bar towards the camera.</summary>
    private IEnumerator<Wait> TurnToHero()
    {
        for (int i = 0; i < TurnFrames; i++)
        {
            if (_controller?.Hero is { } hero)
            {
                Vec3 toHero = hero.Transform.Position - Transform.Position;
                if (toHero.LengthSquared() > 0)
                    Transform.Rotation = Quat.Normalize(Quat.Lerp(Transform.Rotation, MathX.LookRotation(toHero), TurnFactor));
            }
            if (_healthBar.Exists()) _healthBar.AlignToCamera();
            yield return Wait.NextFrame;
        }
    }

    /// <summary>A throw has ended: the hero is locked out, and after a pause the boss walks to its next waypoint.</summary>
    public void WalkNextLeg()
    {
        WalkOrdered = true;
        StartRoutine(WalkAfterPause());

        IEnumerator<Wait> WalkAfterPause()
        {
            yield return Wait.Seconds(DelayAfterThrow);
            if (_mover is null || _levelWon || WaypointIndex >= Waypoints.Length) yield break;
            _mover.MaxSpeed = Speed;
            if (_follower is not null) _follower.Target = Waypoints[WaypointIndex];
            WaitingForThrow = false;
            _isIdle = false;
            Animator?.SetTrigger("goToPoing");
        }
    }

    protected override void OnUpdate()
    {
        if (_reachedHero || WaitingForThrow || _mover is null || _mover.RemainingDistance >= ArrivalDistance || _isIdle || _searching)
            return;
        Transform.Position = Transform.Position with { Y = _startY };
        WaypointIndex += 1;
        if (WaypointIndex < Waypoints.Length)
        {
            if (_follower is not null) _follower.Target = Waypoints[WaypointIndex];
            _mover.SearchPath();
            _searching = true;
            if (BossType == BossType.RunAndStop && PauseSeconds != 0)
            {
                Animator?.SetTrigger("pointStay");
                _isIdle = true;
                _mover.MaxSpeed = 0;
                WaitingForThrow = true;
                WalkOrdered = false;
            }
            StartRoutine(EndSearch());
            StartRoutine(TurnToHero());
            return;
        }
        Animator?.SetTrigger("attack");
        _reachedHero = true;
        _controller?.Hero?.Die();
    }

    /// <summary>The arrival test waits a frame for the new path.</summary>
    private IEnumerator<Wait> EndSearch()
    {
        yield return Wait.NextFrame;
        _searching = false;
    }

    /// <summary>As an enemy celebrates a won stage; nothing in the game calls it on the boss.</summary>
    public void Celebrate()
    {
        Animator?.SetTrigger("win");
        if (_mover is null) return;
        _mover.MaxSpeed = 0;
        _isIdle = true;
        _levelWon = true;
    }
}
