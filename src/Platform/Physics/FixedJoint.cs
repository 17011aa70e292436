/*
 * Welds the two bodies at the anchor and adds each constraint of Jitter's weld to the caller's
 * list; the orientation goes unused, as no axis is needed.
 */
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Arcstar.Platform.Physics;

/// <summary>Holds the two bodies together in their relative pose.</summary>
public sealed class FixedJoint : Joint
{
    internal override void Create(World world, JBody a, JBody b, JVector anchor, JQuaternion orientation, List<Constraint> into)
    {
        var weld = new WeldJoint(world, a, b, anchor);
        foreach (Constraint c in weld.Constraints) into.Add(c);
    }
}
