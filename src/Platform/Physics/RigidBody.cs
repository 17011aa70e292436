using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using MotionAxes = Jitter2.Dynamics.MotionAxes;
using MotionType = Jitter2.Dynamics.MotionType;

namespace Arcstar.Platform.Physics;

/// <summary>
/// Makes its object a body of the physics world. A dynamic body is moved by gravity, forces and collisions, and
/// writes its pose to the transform after every fixed step. A kinematic body follows its transform: when the game
/// moves the transform, the body is driven there during the next step (pushing dynamic bodies it meets, and sweeping
/// its triggers along the way); a jump of more than <see cref="PhysicsWorld.TeleportDistance"/> is a teleport.
/// Setting the transform of a dynamic body places it there, keeping its velocity.
/// <para>The colliders on the object and below it (down to the next body) move with it. Values set while the
/// component is disabled are kept and used when it is enabled; forces and impulses on a disabled or kinematic
/// body do nothing.</para>
/// </summary>
public sealed partial class RigidBody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private RigidBodyConstraints _constraints;
    private float _friction = 0.5f;
    private float _restitution;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vec3 _velocity;          // while unregistered; while kinematic, the body's own velocity
    private Vec3 _angularVelocity;

    internal BodyLink? Link;

    /// <summary>Mass in kilograms; more than 0.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
                throw new ArgumentOutOfRangeException(nameof(Mass), value, "Mass must be a finite number above 0.");
            _mass = value;
            if (Link is not null) World.UpdateMass(Link);
        }
    }

    /// <summary>
    /// Kinematic or dynamic. Setting it keeps the velocity when the body becomes dynamic (an animated bone falls on
    /// with the motion it had) and clears it when it becomes kinematic; <see cref="SetKinematic"/> chooses freely.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set => SetKinematic(value, keepVelocity: !value);
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            if (Link is not null)
            {
                Link.Body.AffectedByGravity = value;
                Link.Body.SetActivationState(true);
            }
        }
    }

    /// <summary>World axes along or about which the body may not move while it is dynamic.</summary>
    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value & RigidBodyConstraints.FreezeAll;
            if (Link is not null) ApplyAllowedMotion(Link.Body);
        }
    }

    /// <summary>Friction coefficient, 0 or more (0.5 by default).</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!float.IsFinite(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(Friction), value, "Friction must be a finite number of at least 0.");
            _friction = value;
            if (Link is not null) Link.Body.Friction = value;
        }
    }

    /// <summary>Bounciness from 0 (none, the default) to 1.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            if (!(value >= 0 && value <= 1))
                throw new ArgumentOutOfRangeException(nameof(Restitution), value, "Restitution must be from 0 to 1.");
            _restitution = value;
            if (Link is not null) Link.Body.Restitution = value;
        }
    }

    /// <summary>Slowing of the motion, per second: each second the velocity shrinks by the factor 1 / (1 + drag). 0 by default.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            Require.NotNegative(value, nameof(Drag));
            _drag = value;
            if (Link is not null) ApplyDamping(Link.Body);
        }
    }

    /// <summary>Slowing of the spin, per second, as <see cref="Drag"/>; 0.05 by default.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            Require.NotNegative(value, nameof(AngularDrag));
            _angularDrag = value;
            if (Link is not null) ApplyDamping(Link.Body);
        }
    }

    /// <summary>World velocity in units per second. A kinematic body whose transform is not being moved travels at it.</summary>
    public Vec3 Velocity
    {
        get => Link is null ? _velocity : Link.Body.Velocity.ToVec();
        set
        {
            Require.Finite(value, nameof(Velocity));
            if (_isKinematic || Link is null) _velocity = value;
            if (Link is not null) Link.Body.Velocity = value.ToJ();
        }
    }

    /// <summary>World angular velocity in radians per second, about the vector's direction.</summary>
    public Vec3 AngularVelocity
    {
        get => Link is null ? _angularVelocity : Link.Body.AngularVelocity.ToVec();
        set
        {
            Require.Finite(value, nameof(AngularVelocity));
            if (_isKinematic || Link is null) _angularVelocity = value;
            if (Link is not null) Link.Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>The body has come to rest and is not simulated until something touches or moves it.</summary>
    public bool IsSleeping => Link is not null && !Link.Body.IsActive;

    public void WakeUp() => Link?.Body.SetActivationState(true);

    /// <summary>Switches between kinematic and dynamic, keeping the current velocity or setting it to zero.</summary>
    public void SetKinematic(bool kinematic, bool keepVelocity)
    {
        Vec3 v = Velocity, w = AngularVelocity;
        if (!keepVelocity) v = w = Vec3.Zero;
        _isKinematic = kinematic;
        _velocity = v;
        _angularVelocity = w;
        if (Link is null) return;
        JBody body = Link.Body;
        MotionType type = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != type) body.MotionType = type;
        ApplyAllowedMotion(body);
        body.Velocity = v.ToJ();
        body.AngularVelocity = w.ToJ();
        body.SetActivationState(true);
        Link.Followed = false;
    }

    protected internal override void OnEnable() => Engine.GetSystem<PhysicsWorld>().AddBody(this);

    protected internal override void OnDisable()
    {
        if (Link is null) return;
        _velocity = Link.Body.Velocity.ToVec();
        _angularVelocity = Link.Body.AngularVelocity.ToVec();
        World.RemoveBody(this);
    }

    private PhysicsWorld World => Engine.GetSystem<PhysicsWorld>();

    /// <summary>Sets up a fresh Jitter body with this component's values.</summary>
    internal void Configure(JBody body)
    {
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.Friction = _friction;
        body.Restitution = _restitution;
        ApplyDamping(body);
        ApplyAllowedMotion(body);
        body.Velocity = _velocity.ToJ();
        body.AngularVelocity = _angularVelocity.ToJ();
    }

    /// <summary>The velocity a kinematic body keeps while its transform is not being moved.</summary>
    internal JVector OwnVelocity => _velocity.ToJ();

    internal JVector OwnAngularVelocity => _angularVelocity.ToJ();

    private void ApplyAllowedMotion(JBody body)
    {
        // A kinematic body goes wherever its transform is put.
        if (_isKinematic || _constraints == RigidBodyConstraints.None)
        {
            body.AllowedMotion = MotionAxes.All;
            return;
        }
        MotionAxes axes = MotionAxes.All;
        if ((_constraints & RigidBodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((_constraints & RigidBodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((_constraints & RigidBodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((_constraints & RigidBodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((_constraints & RigidBodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((_constraints & RigidBodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        body.AllowedMotion = axes;
    }

    private void ApplyDamping(JBody body)
    {
        const float dt = Timing.Time.FixedStep;
        body.Damping = (_drag * dt / (1 + _drag * dt), _angularDrag * dt / (1 + _angularDrag * dt));
    }
}
