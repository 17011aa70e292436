using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Arcstar.Platform.Physics;

public sealed partial class RigidBody
{
    private Vec3 _force;
    private Vec3 _torque;
    private Vec3 _angularAcceleration;

    public void AddForce(Vec3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanMove(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * _mass; break;
            case ForceMode.Impulse: Link!.Body.ApplyImpulse(force.ToJ()); break;
            case ForceMode.VelocityChange: Link!.Body.ApplyImpulse((force * _mass).ToJ()); break;
        }
    }

    /// <summary>A force at a world point: it also turns the body about its centre.</summary>
    public void AddForceAtPosition(Vec3 force, Vec3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanMove(force)) return;
        Vec3 arm = position - Link!.Body.Position.ToVec();
        switch (mode)
        {
            case ForceMode.Force:
                _force += force;
                _torque += Vec3.Cross(arm, force);
                break;
            case ForceMode.Acceleration:
                _force += force * _mass;
                _torque += Vec3.Cross(arm, force) * _mass;
                break;
            case ForceMode.Impulse: Link.Body.ApplyImpulse(force.ToJ(), position.ToJ()); break;
            case ForceMode.VelocityChange: Link.Body.ApplyImpulse((force * _mass).ToJ(), position.ToJ()); break;
        }
    }

    /// <summary>
    /// A torque in world space: newton metres for <see cref="ForceMode.Force"/> and an angular impulse for
    /// <see cref="ForceMode.Impulse"/>, both through the body's inertia; radians per second squared or per second
    /// for <see cref="ForceMode.Acceleration"/> and <see cref="ForceMode.VelocityChange"/>, whatever the inertia.
    /// </summary>
    public void AddTorque(Vec3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanMove(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: ApplyAngularImpulse(torque); break;
            case ForceMode.VelocityChange: Link!.Body.AngularVelocity += torque.ToJ(); break;
        }
    }

    /// <summary>
    /// Throws the body away from an explosion. Let p be the point of the body's enabled colliders nearest to
    /// <paramref name="center"/> (the body's position when it has none) and d its distance from the centre.
    /// The impulse has the magnitude <paramref name="force"/> × (1 − d / <paramref name="radius"/>): the full force
    /// at the centre or when the radius is 0, and nothing when d ≥ radius. It points from the centre moved down by
    /// <paramref name="upwardsModifier"/> towards p (straight up when the two coincide), and is applied at p, so that
    /// it also spins the body.
    /// </summary>
    public void AddExplosionImpulse(float force, Vec3 center, float radius, float upwardsModifier = 0)
    {
        if (Link is null || _isKinematic || !float.IsFinite(force) || !float.IsFinite(radius) || !float.IsFinite(upwardsModifier))
            return;
        Vec3 p = NearestPoint(center);
        float d = Vec3.Distance(p, center);
        float magnitude = force;
        if (radius > 0)
        {
            if (d >= radius) return;
            magnitude = force * (1 - d / radius);
        }
        Vec3 dir = p - (center - Vec3.UnitY * upwardsModifier);
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vec3.UnitY;
        Link.Body.ApplyImpulse((dir * magnitude).ToJ(), p.ToJ());
    }

    /// <summary>The point of the body's enabled colliders nearest to <paramref name="point"/>, or the body's position without colliders.</summary>
    public Vec3 NearestPoint(Vec3 point)
    {
        if (Link is null || Link.Colliders.Count == 0)
            return Link is null ? Transform.Position : Link.Body.Position.ToVec();
        Vec3 best = Vec3.Zero;
        float bestD = float.MaxValue;
        foreach (Collider c in Link.Colliders)
        {
            Vec3 q = c.ClosestPoint(point);
            float d = Vec3.DistanceSquared(q, point);
            if (d < bestD)
            {
                bestD = d;
                best = q;
            }
        }
        return best;
    }

    /// <summary>Turns the forces gathered since the last step into velocity for the coming step.</summary>
    internal void ApplyPendingForces(float dt)
    {
        if (_force == Vec3.Zero && _torque == Vec3.Zero && _angularAcceleration == Vec3.Zero) return;
        if (Link is not null && !_isKinematic)
        {
            if (_force != Vec3.Zero) Link.Body.ApplyImpulse((_force * dt).ToJ());
            if (_torque != Vec3.Zero) ApplyAngularImpulse(_torque * dt);
            if (_angularAcceleration != Vec3.Zero) Link.Body.AngularVelocity += (_angularAcceleration * dt).ToJ();
        }
        _force = _torque = _angularAcceleration = Vec3.Zero;
    }

    private void ApplyAngularImpulse(Vec3 impulse)
    {
        JBody body = Link!.Body;
        body.SetActivationState(true);
        JVector dw = JVector.Transform(impulse.ToJ(), body.Data.InverseInertiaWorld);
        body.AngularVelocity += dw;
    }

    private bool CanMove(Vec3 amount) =>
        Link is not null && !_isKinematic && float.IsFinite(amount.X) && float.IsFinite(amount.Y) && float.IsFinite(amount.Z);
}
