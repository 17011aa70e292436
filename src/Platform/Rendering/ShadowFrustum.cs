namespace Arcstar.Platform.Rendering;

/// <summary>
/// The sun's view for the shadow map: an orthographic box along the light that holds the ground the camera sees (out
/// to a distance) and everything up to a height above it, moved and sized in coarse steps so that shadows do not
/// shimmer as the camera moves and the still casters' map is seldom redrawn. Same picture convention as <see cref="Camera"/> (view +x right, +z away from the light).
/// </summary>
public static class ShadowFrustum
{
    // The box's side takes one of four sizes per doubling, its centre one of eight places per side.
    private const float SizeStepsPerDoubling = 4;
    private const float CenterStepsPerBox = 8;

    /// <summary>The light's view-projection, and the width of one shadow-map texel in world units.</summary>
    public static (Matrix4x4 ViewProj, float Texel) Fit(Camera camera, float aspect, Vec3 lightDirection, float distance, float casterHeight, int mapSize)
    {
        Vec3 dir = lightDirection.LengthSquared() > 1e-8f ? Vec3.Normalize(lightDirection) : -Vec3.UnitY;
        Quat rot = MathX.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vec3.UnitZ : Vec3.UnitY);
        Matrix4x4 lightWorld = Matrix4x4.CreateFromQuaternion(rot);
        Matrix4x4.Invert(lightWorld, out Matrix4x4 lightView);

        Vec3 eye = camera.Transform.Position;
        Quat camRot = camera.Transform.Rotation;
        float f = MathF.Tan(camera.FieldOfViewFor(aspect) * MathX.Deg2Rad / 2);
        Vec3 min = new(float.MaxValue), max = new(float.MinValue);
        void Include(Vec3 p)
        {
            Vec3 l = Vec3.Transform(p, lightView);
            min = Vec3.Min(min, l);
            max = Vec3.Max(max, l);
        }
        // Where the frustum's edges meet the ground (y = 0), no farther than the distance, and that ground raised.
        for (int i = 0; i < 9; i++)
        {
            float sx = i % 3 - 1, sy = i / 3 - 1;
            Vec3 d = Vec3.Normalize(Vec3.Transform(new Vec3(sx * f * aspect, sy * f, 1), camRot));
            float t = d.Y < -1e-3f ? MathF.Min(-eye.Y / d.Y, distance) : distance;
            Vec3 p = eye + d * t;
            p.Y = Math.Clamp(p.Y, -0.5f, casterHeight);
            Include(p with { Y = -0.5f });
            Include(p with { Y = casterHeight });
        }
        // The box moves and grows in coarse steps, with a margin of one step: a camera that moves a little (or
        // flies from one stage to the next) keeps the same box for many frames, and the map of the still casters
        // is redrawn only when it steps, not every frame. Snapped to whole steps, it does not shimmer either.
        float needed = MathF.Max(max.X - min.X, max.Y - min.Y) * 1.04f;
        float quantum = MathF.Pow(2, MathF.Ceiling(MathF.Log2(MathF.Max(needed, 1e-3f)) * SizeStepsPerDoubling) / SizeStepsPerDoubling);
        float step = quantum / CenterStepsPerBox;
        float size = quantum + 2 * step;
        float texel = size / Math.Max(16, mapSize);
        var center = new Vec2((min.X + max.X) / 2, (min.Y + max.Y) / 2);
        center = new Vec2(MathF.Round(center.X / step) * step, MathF.Round(center.Y / step) * step);
        float half = size / 2;
        float near = MathF.Floor((min.Z - 40) / step) * step, far = MathF.Ceiling((max.Z + 1) / step) * step;
        return (lightView * Orthographic(center.X - half, center.X + half, center.Y - half, center.Y + half, near, far), texel);
    }

    /// <summary>View space to clip space (row vectors, OpenGL depth range) for an orthographic box.</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) => new(
        2 / (right - left), 0, 0, 0,
        0, 2 / (top - bottom), 0, 0,
        0, 0, 2 / (far - near), 0,
        -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);
}
