using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Arcstar.Platform.Physics;

/// <summary>Lets the two bodies turn about one <see cref="Axis"/> (local to this object) through the anchor, optionally within limits.</summary>
public sealed class HingeJoint : Joint
{
    private Vec3 _axis = Vec3.UnitX;
    private bool _useLimits;
    private float _minAngle = -90;
    private float _maxAngle = 90;

    public Vec3 Axis
    {
        get => _axis;
        set
        {
            Require.Direction(value, nameof(Axis));
            _axis = value;
            Changed();
        }
    }

    /// <summary>Keeps the turn from the starting pose between <see cref="MinAngle"/> and <see cref="MaxAngle"/>.</summary>
    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            Changed();
        }
    }

    /// <summary>Degrees, from −180 to 0.</summary>
    public float MinAngle
    {
        get => _minAngle;
        set
        {
            Require.Angle(value, -180, 0, nameof(MinAngle));
            _minAngle = value;
            Changed();
        }
    }

    /// <summary>Degrees, from 0 to 180.</summary>
    public float MaxAngle
    {
        get => _maxAngle;
        set
        {
            Require.Angle(value, 0, 180, nameof(MaxAngle));
            _maxAngle = value;
            Changed();
        }
    }

    internal override void Create(World world, JBody a, JBody b, JVector anchor, JQuaternion orientation, List<Constraint> into)
    {
        JVector axis = JVector.Normalize(JVector.Transform(_axis.ToJ(), orientation));
        AngularLimit limit = _useLimits ? AngularLimit.FromDegree(_minAngle, _maxAngle) : AngularLimit.Full;
        var hinge = new JHinge(world, a, b, anchor, axis, limit, JointDrive.None);
        foreach (Constraint c in hinge.Constraints) into.Add(c);
    }
}
