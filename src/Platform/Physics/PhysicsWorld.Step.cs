using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Arcstar.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _awake = [];
    private int _detectStamp = 1;

    /// <summary>The collider may have started or stopped touching something: its pairs are tested in the next pass.</summary>
    private void MarkAwake(Collider c)
    {
        if (c.AwakeStamp == _detectStamp) return;
        c.AwakeStamp = _detectStamp;
        _awake.Add(c);
    }

    private void MarkAwake(BodyLink link)
    {
        foreach (Collider c in link.Colliders) MarkAwake(c);
    }

    /// <summary>Brings bodies to the transforms the game moved, and applies the forces gathered since the last step.</summary>
    private void SyncIn(float dt)
    {
        foreach (BodyLink link in _bodies)
        {
            JBody body = link.Body;
            RigidBody rb = link.Component!;
            bool wasFollowed = link.Followed;
            link.Followed = false;
            link.Swept = false;
            Transform t = link.Transform;
            if (t.Version != link.SyncedVersion)
            {
                link.SyncedVersion = t.Version;
                JVector target = t.Position.ToJ();
                Quat rotation = t.Rotation;
                link.StartPosition = body.Position;
                bool teleport = (target - body.Position).Length() > TeleportDistance;
                if (rb.IsKinematic && !teleport)
                {
                    // Driven rather than placed, so that it pushes what it meets and has the velocity of its motion.
                    body.Velocity = (target - body.Position) * (1f / dt);
                    body.AngularVelocity = AngularVelocityTo(body.Orientation.ToQuat(), rotation, dt);
                    link.Followed = true;
                }
                else
                {
                    body.Position = target;
                    body.Orientation = rotation.ToJ();
                    if (rb.IsKinematic)
                    {
                        body.Velocity = rb.OwnVelocity;
                        body.AngularVelocity = rb.OwnAngularVelocity;
                    }
                }
                link.Swept = !teleport;
                MarkAwake(link);
            }
            else if (wasFollowed && rb.IsKinematic)
            {
                body.Velocity = rb.OwnVelocity;
                body.AngularVelocity = rb.OwnAngularVelocity;
            }
            if (!rb.IsKinematic && body.IsActive)
                CorrectGravity(body, rb, dt);
            rb.ApplyPendingForces(dt);
        }

        for (int i = 0; i < _statics.Count; i++)
        {
            BodyLink host = _statics[i];
            host.Swept = false;
            if (host.Transform.Version == host.SyncedVersion) continue;
            host.SyncedVersion = host.Transform.Version;
            Collider c = host.Colliders[0];
            c.Frame(out Vec3 position, out Quat rotation, out Vec3 scale);
            if (scale != c.BuiltScale)
            {
                Rebuild(c);
                i--;  // the rebuilt host replaced this one at the end of the list
                continue;
            }
            host.StartPosition = host.Body.Position;
            JVector target = position.ToJ();
            host.Swept = (target - host.StartPosition).Length() <= TeleportDistance;
            host.Body.Position = target;
            host.Body.Orientation = (rotation * c.AxisRotation).ToJ();
            MarkAwake(c);
        }

        for (int i = 0; i < _looseTriggers.Count; i++)
        {
            TriggerVolume v = _looseTriggers[i];
            v.Swept = false;
            Transform t = v.Owner.Transform;
            if (t.Version == v.SyncedVersion) continue;
            v.SyncedVersion = t.Version;
            Collider c = v.Owner;
            c.Frame(out Vec3 position, out Quat rotation, out Vec3 scale);
            if (scale != c.BuiltScale)
            {
                Rebuild(c);
                i--;
                continue;
            }
            v.StartPosition = v.Position;
            JVector target = position.ToJ();
            v.Swept = (target - v.StartPosition).Length() <= TeleportDistance;
            v.SetPose(target, (rotation * c.AxisRotation).ToJ());
            UpdateInTree(v);
            MarkAwake(c);
        }
    }

    /// <summary>Dynamic bodies (and kinematic ones moving at their own velocity) write their poses, parents first.</summary>
    private void SyncOut()
    {
        if (_resort) Resort();
        foreach (BodyLink link in _bodies)
        {
            JBody body = link.Body;
            Transform t = link.Transform;
            if (t.Parent != link.LastParent) _resort = true;
            if (!body.IsActive && !link.Followed) continue;
            if (!link.Followed && (!link.IsKinematic || body.Velocity.LengthSquared() > 0 || body.AngularVelocity.LengthSquared() > 0))
            {
                t.SetPositionAndRotation(body.Position.ToVec(), body.Orientation.ToQuat());
                link.SyncedVersion = t.Version;
            }
            foreach (Collider c in link.Colliders)
            {
                MarkAwake(c);
                if (c.Volume is { } v)
                {
                    JQuaternion q = body.Orientation;
                    JVector p = body.Position + JVector.Transform(c.LocalPosition.ToJ(), q);
                    v.SetPose(p, q * c.LocalRotation.ToJ());
                    UpdateInTree(v);
                }
            }
        }
    }

    /// <summary>
    /// Jitter applies in each step the gravity it prepared at the end of the one before, with the settings of then:
    /// a body that just became dynamic or got its gravity back would fall a step late, one that lost it a step too
    /// long, and a change of gravity would arrive a step late. The difference is made up here.
    /// </summary>
    private void CorrectGravity(JBody body, RigidBody rb, float dt)
    {
        JVector expected = rb.UseGravity ? _world.Gravity * dt : JVector.Zero;
        JVector missing = expected - body.Data.DeltaVelocity;
        if (missing.LengthSquared() > 1e-14f)
            body.ApplyImpulse(missing * rb.Mass);
    }

    private void UpdateInTree(TriggerVolume v)
    {
        if (v.NodePtr != -2) _triggerTree.Update(v);
    }

    /// <summary>The angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    private static JVector AngularVelocityTo(Quat from, Quat to, float dt)
    {
        Quat delta = Quat.Normalize(to * Quat.Conjugate(from));
        if (delta.W < 0) delta = Quat.Negate(delta);
        var axis = new Vec3(delta.X, delta.Y, delta.Z);
        float s = axis.Length();
        if (s < 1e-7f) return JVector.Zero;
        float angle = 2 * MathF.Atan2(s, delta.W);
        return (axis * (angle / (s * dt))).ToJ();
    }
}
