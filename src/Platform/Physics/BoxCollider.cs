/*
 * Gives the collider base its box: a shape for Jitter, world bounds and a nearest point. The size
 * is stored unscaled, and each method multiplies it by the scale it is handed. Only the shape for
 * Jitter is held to a minimum extent; the two queries use the exact scaled size.
 */
using Arcstar.Platform.Rendering;
using Jitter2.Collision.Shapes;

namespace Arcstar.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (full extents in local units) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vec3 _size = Vec3.One;

    public Vec3 Size
    {
        get => _size;
        set
        {
            Require.Finite(value, nameof(Size));
            if (value.X < 0 || value.Y < 0 || value.Z < 0)
                throw new ArgumentOutOfRangeException(nameof(Size), value, "Size must not be negative.");
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    internal Vec3 ScaledSize(Vec3 scale) => Vec3.Max(_size * scale, new Vec3(MinimumExtent));

    internal override RigidBodyShape CreateShape(Vec3 scale) => new BoxShape(ScaledSize(scale).ToJ());

    private protected override BoundingBox LocalBounds(Vec3 position, Quat rotation, Vec3 scale)
    {
        Vec3 e = BoxOf(position, rotation, _size * scale * 0.5f);
        return new BoundingBox(position - e, position + e);
    }

    private protected override Vec3 Closest(Vec3 point, Vec3 position, Quat rotation, Vec3 scale)
    {
        Vec3 h = _size * scale * 0.5f;
        // The conjugate undoes the rotation, so the clamp works along the box's own axes: half
        // extents of 1 bring local (3, 0.5, 0) to (1, 0.5, 0).
        Vec3 local = Vec3.Transform(point - position, Quat.Conjugate(rotation));
        Vec3 clamped = Vec3.Clamp(local, -h, h);
        // A point inside is returned as given, without rounding from rotating it there and back.
        return clamped == local ? point : position + Vec3.Transform(clamped, rotation);
    }
}
