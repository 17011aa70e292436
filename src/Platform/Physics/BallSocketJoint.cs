using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Arcstar.Platform.Physics;

/// <summary>
/// Lets the two bodies turn freely about the anchor, as a shoulder or hip, within two optional limits about the
/// twist <see cref="Axis"/> (local to this object, down the limb): the swing of the axis away from where it started
/// (a cone of half-angle <see cref="SwingLimit"/>), and the twist about it (<see cref="TwistMin"/> to <see cref="TwistMax"/>).
/// A swing limit of 180 and twist limits of ±180 mean no limit.
/// </summary>
public sealed class BallSocketJoint : Joint
{
    private Vec3 _axis = Vec3.UnitY;
    private float _swingLimit = 180;
    private float _twistMin = -180;
    private float _twistMax = 180;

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

    /// <summary>Degrees, above 0 and at most 180.</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set
        {
            Require.Angle(value, 0.1f, 180, nameof(SwingLimit));
            _swingLimit = value;
            Changed();
        }
    }

    /// <summary>Degrees, from −180 to 0.</summary>
    public float TwistMin
    {
        get => _twistMin;
        set
        {
            Require.Angle(value, -180, 0, nameof(TwistMin));
            _twistMin = value;
            Changed();
        }
    }

    /// <summary>Degrees, from 0 to 180.</summary>
    public float TwistMax
    {
        get => _twistMax;
        set
        {
            Require.Angle(value, 0, 180, nameof(TwistMax));
            _twistMax = value;
            Changed();
        }
    }

    internal override void Create(World world, JBody a, JBody b, JVector anchor, JQuaternion orientation, List<Constraint> into)
    {
        var socket = world.CreateConstraint<BallSocket>(a, b);
        socket.Initialize(anchor);
        into.Add(socket);
        JVector axis = JVector.Normalize(JVector.Transform(_axis.ToJ(), orientation));
        if (_swingLimit < 180)
        {
            var cone = world.CreateConstraint<ConeLimit>(a, b);
            cone.Initialize(axis, AngularLimit.FromDegree(0, _swingLimit));
            into.Add(cone);
        }
        if (_twistMin > -180 || _twistMax < 180)
        {
            var twist = world.CreateConstraint<TwistAngle>(a, b);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(_twistMin, _twistMax));
            into.Add(twist);
        }
    }
}
