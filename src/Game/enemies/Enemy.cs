using Arcstar.Platform.Animation;
using Arcstar.Platform.Audio;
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
    private static readonly Vec3 DropImpulse = new(-1, 0, -7);

    public EnemyType enemyType;
    public float speed = 2f;
    public float stayWaitSecond = 2.0f;
    [Platform.Content.DesignerValue] private ParticleEffect? _effect;
    private bool _isDead;
    public int maxHP;
    private int _currHP;
    public Animator? anim;
    public int minusPowerMolot = 1;
    public int minusPowerMolotShield;
    public RigidBody? hipsBody;
    public float power = 200f;
    private PathMover? _ai;
    private PathPlanner? _se;
    private TargetFollower? _forSetTarget;
    private GameController? _gc;
    private bool _heroDead;
    private bool _isIdle;
    private bool _levelWin;
    private bool _isSearche;
    public Transform?[] wayPoints = [];
    public SceneObject? dropShild;
    public SceneObject? dropSword;
    public int wayPointInner;
    private float _yStart;
    private AudioSource? _as;
    private AudioClip? _hit;

    public bool IsDead { get => _isDead; set => _isDead = value; }

    public bool IsCivilian => enemyType is EnemyType.civil or EnemyType.civil_run;

    /// <summary>Whether this type walks with the path-finding agent.</summary>
    public bool Walks => enemyType is not (EnemyType.civil or EnemyType.stay);

    public bool IsIdle => _isIdle;

    public int getHP() => _currHP;

    protected override void OnCreate() => _gc = GameController.Of(Scene);

    protected override void OnStart()
    {
        _as = Object.AddComponent<AudioSource>();
        _hit = Engine.Content.LoadAsset<AudioClip>("sound/hit" + Random.Range(1, 3).ToString(System.Globalization.CultureInfo.InvariantCulture));
        _as.Clip = _hit;
        _as.Loop = false;
        _currHP = maxHP;
        if (Walks)
        {
            _forSetTarget = GetComponent<TargetFollower>();
            _ai = GetComponent<PathMover>();
            _se = GetComponent<PathPlanner>();
            if (_ai is not null) _ai.MaxSpeed = speed;
            if (_forSetTarget is not null && wayPoints.Length > 0) _forSetTarget.Target = wayPoints[wayPointInner];
        }
        _yStart = Transform.Position.Y;
        // The rig makes the ragdoll's bodies when the figure is created, after content could name them.
        hipsBody ??= GetComponent<Platform.Animation.RagdollRig>()?.Hips;
    }

    protected override void OnUpdate()
    {
        if (_heroDead || !Walks || _ai is null || _ai.RemainingDistance >= ArrivalDistance || _isIdle || _isSearche)
            return;
        if (wayPoints.Length == 0) return;
        Transform.Position = Transform.Position with { Y = _yStart };
        wayPointInner += 1;
        if (wayPointInner == wayPoints.Length) wayPointInner = 0;
        if (_forSetTarget is not null) _forSetTarget.Target = wayPoints[wayPointInner];
        _ai.SearchPath();
        _isSearche = true;
        if (enemyType != EnemyType.nonStop && stayWaitSecond != 0)
        {
            anim?.SetTrigger("pointStay");
            _isIdle = true;
            StartRoutine(StayEnd());
            _ai.MaxSpeed = 0;
        }
        StartRoutine(CancelSearh());
    }

    private IEnumerator<Wait> CancelSearh()
    {
        yield return Wait.Seconds(stayWaitSecond);
        _isSearche = false;
    }

    private IEnumerator<Wait> StayEnd()
    {
        yield return Wait.Seconds(stayWaitSecond);
        if (_ai is not null && !_levelWin)
        {
            _ai.MaxSpeed = speed;
            _isIdle = false;
            anim?.SetTrigger("goToPoing");
        }
    }

    /// <summary>
    /// A hit from <paramref name="vec"/>'s direction: the first one kills. A death throws the ragdoll horizontally away
    /// from the hit (not after an explosion, which pushes the bodies itself). Every call counts, also on a dead enemy.
    /// </summary>
    public int addDamage(Vec3 vec, float forceFactor, MolotType type, bool explos)
    {
        _as?.Play();
        dropItem();
        _effect?.Play();
        _currHP = Math.Clamp(_currHP - 1, 0, MaxHp);
        if (_currHP <= 0)
        {
            _isDead = true;
            GetComponent<RagdollController>()?.EnablePhysics(false);
            if (!explos && hipsBody is not null)
            {
                Vec3 flat = vec with { Y = 0 };
                Vec3 dir = flat.LengthSquared() > 0 ? Vec3.Normalize(flat) : Vec3.Zero;
                hipsBody.AddForce(dir * power * forceFactor, ForceMode.Impulse);
            }
            if (Walks)
            {
                // An enemy can die before its first frame (made by a respawner beside a hammer): look the parts up then.
                (_se ?? GetComponent<PathPlanner>())?.Enabled = false;
                (_forSetTarget ?? GetComponent<TargetFollower>())?.Enabled = false;
                (_ai ?? GetComponent<PathMover>())?.Enabled = false;
            }
            Scene.Destroy(Object, RemoveAfterDeath);
        }
        return minusPowerMolot + minusPowerMolotShield;
    }

    /// <summary>The shield and sword fall: they move to the stage container, so they outlive the enemy.</summary>
    private void dropItem()
    {
        SceneObject? container = _gc?.StageContainer;
        foreach (SceneObject? item in new[] { dropShild, dropSword })
        {
            if (!item.Exists()) continue;
            item.Transform.SetParent(container?.Transform);
            if (item.GetComponent<RigidBody>() is { } body)
            {
                body.SetKinematic(false, keepVelocity: true);
                body.AddForce(DropImpulse, ForceMode.Impulse);
            }
        }
    }

    /// <summary>The stage was won: civilians celebrate and stand still for the rest of the level.</summary>
    public void setWinCivil()
    {
        anim?.SetTrigger("win");
        if (_ai is not null)
        {
            _ai.MaxSpeed = 0;
            _isIdle = true;
            _levelWin = true;
        }
    }
}
