/*
 * Gives a ball's solver shape, bounds and nearest point, all sized through ScaledRadius from the
 * stored radius and the scale passed in.
 */
using Arcstar.Platform.Rendering;
using Jitter2.Collision.Shapes;

namespace Arcstar.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>, scaled by the largest scale component.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            Require.NotNegative(value, nameof(Radius));
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    internal float ScaledRadius(Vec3 scale) => _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));

    /// <summary>
    /// Only the solver's shape is raised to MinimumExtent; a radius of 0 is accepted, and bounds
    /// and nearest point then shrink to the centre.
    /// </summary>
    internal override RigidBodyShape CreateShape(Vec3 scale) => new SphereShape(MathF.Max(ScaledRadius(scale), MinimumExtent));

    private protected override BoundingBox LocalBounds(Vec3 position, Quat rotation, Vec3 scale)
    {
        var r = new Vec3(ScaledRadius(scale));
        return new BoundingBox(position - r, position + r);
    }

    private protected override Vec3 Closest(Vec3 point, Vec3 position, Quat rotation, Vec3 scale)
    {
        float r = ScaledRadius(scale);
        Vec3 d = point - position;
        float len = d.Length();
        // A point inside comes back unchanged, at distance 0; with r = 2 and a point 5 away, d is
        // scaled by 0.4 onto the surface.
        return len <= r ? point : position + d * (r / len);
    }
}
