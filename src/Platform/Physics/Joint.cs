using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Arcstar.Platform.Physics;

/// <summary>
/// Joins the <see cref="RigidBody"/> on this object to <see cref="ConnectedBody"/> (or to the world when that is
/// not set) at <see cref="Anchor"/>, in the pose the two have when the joint takes hold: at the start of the first
/// fixed step in which both bodies are enabled. Disabling or destroying the joint removes it at once; it holds again
/// when re-enabled (and after one of its bodies was disabled and came back). Joined bodies do not collide with each
/// other unless <see cref="EnableCollision"/> is set. Changing a value re-creates the joint from the current pose.
/// </summary>
public abstract class Joint : Component
{
    private RigidBody? _connectedBody;
    private Vec3 _anchor;
    private bool _enableCollision;

    internal PhysicsWorld? World;
    internal Constraint[]? Built;
    internal BodyLink? BuiltA;
    internal BodyLink? BuiltB;
    internal bool IgnoresPair;

    /// <summary>The other body, or null to hold this object's body to the world.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (_connectedBody == value) return;
            _connectedBody = value;
            Changed();
        }
    }

    /// <summary>The joint's point in this object's local coordinates.</summary>
    public Vec3 Anchor
    {
        get => _anchor;
        set
        {
            Require.Finite(value, nameof(Anchor));
            if (_anchor == value) return;
            _anchor = value;
            Changed();
        }
    }

    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            if (_enableCollision == value) return;
            _enableCollision = value;
            Changed();
        }
    }

    /// <summary>The joint holds its bodies now.</summary>
    public bool IsConnected => Built is not null;

    protected internal override void OnEnable() => Engine.GetSystem<PhysicsWorld>().AddJoint(this);

    protected internal override void OnDisable() => World?.RemoveJoint(this);

    /// <summary>Creates the constraints between <paramref name="a"/> (this object's body) and <paramref name="b"/>.</summary>
    internal abstract void Create(World world, JBody a, JBody b, JVector anchor, JQuaternion orientation, List<Constraint> into);

    private protected void Changed() => World?.Rebuild(this);
}
