namespace Arcstar.Platform.Navigation;

/// <summary>
/// The part of a walking figure that keeps its <see cref="PathMover"/>'s destination on a target transform. It plans
/// at once when it is given a different target and when asked (<see cref="PlanNow"/>), and again every
/// <see cref="RepathInterval"/> seconds of game time, so that a moving target is followed. Switched off, it leaves
/// the destination where it was and plans nothing.
/// </summary>
public sealed class TargetFollower : Component
{
    private Transform? _target;
    private PathMover? _mover;
    private float _sincePlan;

    /// <summary>Setting a different target while the follower is on plans a path to it at once.</summary>
    public Transform? Target
    {
        get => _target;
        set
        {
            if (_target == value) return;
            _target = value;
            if (IsActiveAndEnabled && value.Exists()) PlanNow();
        }
    }

    /// <summary>Seconds of game time between re-plans; 0 or less plans only when asked.</summary>
    public float RepathInterval { get; set; } = 0.5f;

    /// <summary>Moves the destination onto the target and plans a path there now.</summary>
    public void PlanNow()
    {
        PathMover? mover = Mover;
        if (mover is null || !_target.Exists()) return;
        mover.Destination = _target.Position;
        mover.SearchPath();
        _sincePlan = 0;
    }

    private PathMover? Mover
    {
        get
        {
            if (!_mover.Exists()) _mover = GetComponent<PathMover>();
            return _mover;
        }
    }

    protected internal override void OnStart()
    {
        // Followers that start together re-plan in different frames.
        _sincePlan = Engine.GetSystem<NavigationWorld>().NextPhase() * MathF.Max(RepathInterval, 0);
        if (_target.Exists() && Mover is { HasDestination: false }) PlanNow();
    }

    protected internal override void OnUpdate()
    {
        PathMover? mover = Mover;
        if (mover is null || !_target.Exists()) return;
        mover.Destination = _target.Position;
        if (RepathInterval <= 0) return;
        _sincePlan += Time.DeltaTime;
        if (_sincePlan >= RepathInterval)
        {
            _sincePlan -= RepathInterval;
            if (_sincePlan >= RepathInterval) _sincePlan = 0;
            mover.SearchPath();
        }
    }
}
