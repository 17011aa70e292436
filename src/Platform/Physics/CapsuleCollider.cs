/*
 * Treats a capsule as an inner segment with a radius around it, and derives the Jitter shape, the
 * bounds and the nearest point from that pair. Scaled works the pair out afresh from the stored
 * values and the scale on each call, so the setters only store a value and ask for a rebuild. The
 * Jitter shape is built along y and relies on AxisRotation to be turned, while the two queries
 * turn Axis themselves.
 */
using Arcstar.Platform.Rendering;
using Jitter2.Collision.Shapes;

namespace Arcstar.Platform.Physics;

/// <summary>
/// A capsule around <see cref="Collider.Center"/> along the local <see cref="Direction"/>: <see cref="Height"/> is the
/// full length including both caps (at least twice the radius), the radius is scaled by the larger of the two other
/// scale components.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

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

    public float Height
    {
        get => _height;
        set
        {
            Require.NotNegative(value, nameof(Height));
            if (_height == value) return;
            _height = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            // A number cast to the enum could be undefined, and the switches below would silently
            // treat it as Y.
            if (!Enum.IsDefined(value))
                throw new ArgumentOutOfRangeException(nameof(Direction), value, "Direction must be X, Y or Z.");
            if (_direction == value) return;
            _direction = value;
            ShapeChanged();
        }
    }

    // Jitter's capsule lies along y.
    internal override Quat AxisRotation => _direction switch
    {
        CapsuleDirection.X => Quat.CreateFromAxisAngle(Vec3.UnitZ, -MathF.PI / 2),
        CapsuleDirection.Z => Quat.CreateFromAxisAngle(Vec3.UnitX, MathF.PI / 2),
        _ => Quat.Identity,
    };

    /// <summary>
    /// Must agree with AxisRotation, which turns y onto this same axis; otherwise the queries would
    /// describe a different capsule from the one that collides.
    /// </summary>
    private Vec3 Axis => _direction switch
    {
        CapsuleDirection.X => Vec3.UnitX,
        CapsuleDirection.Z => Vec3.UnitZ,
        _ => Vec3.UnitY,
    };

    /// <summary>Scaled radius and half length of the inner segment.</summary>
    private (float Radius, float HalfSegment) Scaled(Vec3 scale)
    {
        (float along, float a, float b) = _direction switch
        {
            CapsuleDirection.X => (scale.X, scale.Y, scale.Z),
            CapsuleDirection.Z => (scale.Z, scale.X, scale.Y),
            _ => (scale.Y, scale.X, scale.Z),
        };
        float r = _radius * MathF.Max(a, b);
        // Height includes the caps, so the radius comes off each half: radius 0.5, height 2 along
        // y and scale (1, 2, 3) give r = 1.5 and 2 - 1.5 = 0.5. A height below twice the radius
        // stops at 0, which leaves a sphere.
        return (r, MathF.Max(0, _height * along * 0.5f - r));
    }

    internal override RigidBodyShape CreateShape(Vec3 scale)
    {
        (float r, float half) = Scaled(scale);
        // Jitter takes the length between the cap centres, not the full height.
        return new CapsuleShape(MathF.Max(r, MinimumExtent), half * 2);
    }

    private protected override BoundingBox LocalBounds(Vec3 position, Quat rotation, Vec3 scale)
    {
        (float r, float half) = Scaled(scale);
        // The segment's ends lie at plus and minus this vector, so its absolute value is their
        // reach along each world axis; the radius then adds equally on all three.
        Vec3 a = Vec3.Abs(Vec3.Transform(Axis * half, rotation));
        Vec3 e = a + new Vec3(r);
        return new BoundingBox(position - e, position + e);
    }

    private protected override Vec3 Closest(Vec3 point, Vec3 position, Quat rotation, Vec3 scale)
    {
        (float r, float half) = Scaled(scale);
        Vec3 axis = Vec3.Transform(Axis, rotation);
        // Clamp throws when its minimum exceeds its maximum, so this needs the half length that
        // Scaled keeps at 0 or more.
        float along = Math.Clamp(Vec3.Dot(point - position, axis), -half, half);
        Vec3 onSegment = position + axis * along;
        Vec3 d = point - onSegment;
        float len = d.Length();
        // The test also keeps a zero length out of the division, even with a radius of 0.
        return len <= r ? point : onSegment + d * (r / len);
    }
}
