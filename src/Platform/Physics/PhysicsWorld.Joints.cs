/*
 * Joints wait in _pendingJoints until BuildPendingJoints finds their bodies linked and has Create
 * make the Jitter constraints. What was made is remembered in Built, BuiltA, BuiltB and
 * IgnoresPair, and Unbuild undoes exactly that. Unbuild also queues the joint again while it
 * belongs to this world, so a joint survives the removal of one of its bodies and takes hold when
 * the body returns.
 */
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Arcstar.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Joint> _pendingJoints = [];
    private readonly List<Constraint> _scratchConstraints = [];

    internal void AddJoint(Joint j)
    {
        if (_disposed || j.World is not null) return;
        j.World = this;
        _pendingJoints.Add(j);
    }

    internal void RemoveJoint(Joint j)
    {
        if (j.World != this) return;
        // Unbuild queues the joint again while its World is still set, so the removal from the
        // pending list has to follow it.
        if (!_disposed) Unbuild(j);
        _pendingJoints.Remove(j);
        j.World = null;
    }

    internal void Rebuild(Joint j)
    {
        if (j.World != this || _disposed) return;
        Unbuild(j);
        // Unbuild returns early for a joint that was never built, such as one that failed in
        // Create, so it is queued here.
        if (!_pendingJoints.Contains(j)) _pendingJoints.Add(j);
    }

    /// <summary>Joints whose bodies are both enabled take hold, in the pose of the bodies now.</summary>
    private void BuildPendingJoints()
    {
        for (int i = 0; i < _pendingJoints.Count; i++)
        {
            Joint j = _pendingJoints[i];
            BodyLink? a = j.GetComponent<RigidBody>()?.Link;
            RigidBody? connected = j.ConnectedBody;
            BodyLink? b = connected.Exists() ? connected.Link : null;
            // No connected body means the joint is tied to the world's null body; one that is set
            // but has no link keeps the joint waiting.
            if (a is null || (connected is not null && b is null)) continue;
            _pendingJoints.RemoveAt(i--);
            if (a == b)
            {
                Engine.Log.Error($"{j.Object.Path}: {j.GetType().Name} connects its body to itself and does nothing.");
                continue;
            }
            JBody bodyB = b?.Body ?? _world.NullBody;
            JQuaternion q = a.Body.Orientation;
            // The anchor is scaled without sign, then turned and moved with the body: (1, 0, 0)
            // under a scale of (-2, 1, 1) becomes (2, 0, 0) before the turn.
            JVector anchor = a.Body.Position + JVector.Transform((j.Anchor * Vec3.Abs(j.Transform.LossyScale)).ToJ(), q);
            _scratchConstraints.Clear();
            try
            {
                j.Create(_world, a.Body, bodyB, anchor, q, _scratchConstraints);
            }
            catch (ArgumentException e)
            {
                // Create may have added some constraints before it threw. The joint has already
                // left the pending list, so the error is not logged again in each step.
                foreach (Constraint c in _scratchConstraints) _world.Remove(c);
                Engine.Log.Error($"{j.Object.Path}: {j.GetType().Name} cannot be made: {e.Message}");
                continue;
            }
            j.Built = [.. _scratchConstraints];
            j.BuiltA = a;
            j.BuiltB = b;
            a.Joints.Add(j);
            if (b is not null)
            {
                b.Joints.Add(j);
                // Remembered, so that Unbuild lifts the filter only if it was set, even when
                // EnableCollision has changed since.
                j.IgnoresPair = !j.EnableCollision;
                if (j.IgnoresPair) _filter.Ignore(a.Body.RigidBodyId, b.Body.RigidBodyId);
            }
            a.Body.SetActivationState(true);
        }
    }

    /// <summary>Takes the joint out of the world; it waits to take hold again while it is enabled.</summary>
    private void Unbuild(Joint j)
    {
        if (j.Built is null) return;
        foreach (Constraint c in j.Built)
            if (c.IsValid) _world.Remove(c);
        BodyLink a = j.BuiltA!;
        a.Joints.Remove(j);
        if (j.BuiltB is { } b)
        {
            b.Joints.Remove(j);
            if (j.IgnoresPair) _filter.Unignore(a.Body.RigidBodyId, b.Body.RigidBodyId);
            b.Body.SetActivationState(true);
        }
        a.Body.SetActivationState(true);
        j.Built = null;
        j.BuiltA = j.BuiltB = null;
        j.IgnoresPair = false;
        if (j.World == this && !_pendingJoints.Contains(j)) _pendingJoints.Add(j);
    }
}
