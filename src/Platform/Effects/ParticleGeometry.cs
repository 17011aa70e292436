/*
 * Turns each live particle of an effect into one textured quad of four vertices and two triangles,
 * appended to a mesh the caller supplies. Build works in world space: it moves local-space
 * particles there first, then sizes, tints and orients each quad by the effect's billboard mode.
 * Horizontal quads lie flat in the XZ plane; the other modes use the view's axes or position.
 */
using Arcstar.Platform.Rendering;

namespace Arcstar.Platform.Effects;

/// <summary>Writes an effect's live particles as sprites facing the camera.</summary>
public static class ParticleGeometry
{
    public static int Build(ParticleEffect effect, in DrawView view, DynamicMesh into)
    {
        ReadOnlySpan<ParticleEffect.Particle> particles = effect.Particles;
        // Room is reserved for the worst case, before particles are skipped. No particles and a
        // refused reservation both return 0.
        if (particles.Length == 0 || !into.Reserve(particles.Length * 4, particles.Length * 6)) return 0;
        (Vec2 uvMin, Vec2 uvMax) = SpriteAtlas.UvOf(effect.Sprite);
        Matrix4x4 toWorld = effect.Transform.LocalToWorld;
        Vec3 s = effect.Transform.LossyScale;
        // A quad has one size, so the largest absolute axis counts: a scale of (1, 2, -3) gives 3.
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        bool local = effect.Space == SimulationSpace.Local;
        Quat rotation = effect.Transform.Rotation;
        int written = 0;
        foreach (ref readonly ParticleEffect.Particle p in particles)
        {
            float t = p.Age / p.Life;
            float half = p.Size * scale * effect.SizeFactor(t) * 0.5f;
            if (half <= 0) continue;
            Rgba c = p.Color * effect.ColorFactor(t);
            if (c.A <= 0.002f) continue;
            uint packed = DynamicVertex.Pack(c);
            Vec3 at = local ? Vec3.Transform(p.Position, toWorld) : p.Position;
            Vec3 a, b, cc, d;
            switch (effect.Billboard)
            {
                case BillboardMode.Stretched:
                {
                    // Only rotation and the single scale apply here; the full matrix would add the
                    // transform's translation to a direction.
                    Vec3 vel = local ? Vec3.Transform(p.Velocity, rotation) * scale : p.Velocity;
                    float speed = vel.Length();
                    // A nearly still particle has no usable direction, and dividing by its speed
                    // could give NaN.
                    Vec3 axis = speed > 1e-4f ? vel / speed : view.Up;
                    Vec3 side = LineRenderer.Side(axis, view.Position - at, view.Up) * half;
                    // Half the length: half 0.5, speed 4 and Stretch 0.1 give 0.7, so the quad is
                    // 1.4 long.
                    Vec3 along = axis * (half + speed * effect.Stretch * 0.5f);
                    a = at - along - side; b = at + along - side; cc = at + along + side; d = at - along + side;
                    break;
                }
                case BillboardMode.Horizontal:
                {
                    float cos = MathF.Cos(p.Rotation) * half, sin = MathF.Sin(p.Rotation) * half;
                    var r = new Vec3(cos, 0, sin);
                    var f = new Vec3(-sin, 0, cos);
                    a = at - r - f; b = at + r - f; cc = at + r + f; d = at - r + f;
                    break;
                }
                default:
                {
                    float cos = MathF.Cos(p.Rotation), sin = MathF.Sin(p.Rotation);
                    Vec3 r = (view.Right * cos + view.Up * sin) * half;
                    Vec3 u = (view.Up * cos - view.Right * sin) * half;
                    a = at - r - u; b = at + r - u; cc = at + r + u; d = at - r + u;
                    break;
                }
            }
            // Texture v runs down the cell: the top of a sprite is its minimum v.
            int i = into.AddVertex(a, new Vec2(uvMin.X, uvMax.Y), packed);
            into.AddVertex(b, new Vec2(uvMax.X, uvMax.Y), packed);
            into.AddVertex(cc, new Vec2(uvMax.X, uvMin.Y), packed);
            into.AddVertex(d, new Vec2(uvMin.X, uvMin.Y), packed);
            // Both triangles share the diagonal from a to cc, so the four vertices must be added
            // in this order.
            into.AddTriangle(i, i + 1, i + 2);
            into.AddTriangle(i, i + 2, i + 3);
            written++;
        }
        return written;
    }
}
