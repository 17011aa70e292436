namespace Arcstar.Platform.Rendering;

/// <summary>The six planes of a view-projection (row vectors, OpenGL depth range), for skipping what the camera cannot see.</summary>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public Frustum(Matrix4x4 viewProj)
    {
        Matrix4x4 m = viewProj;
        // Clip coordinates are the columns of a row-vector matrix.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Norm(c4 + c1);
        _right = Norm(c4 - c1);
        _bottom = Norm(c4 + c2);
        _top = Norm(c4 - c2);
        _near = Norm(c4 + c3);
        _far = Norm(c4 - c3);
    }

    private static Vector4 Norm(Vector4 p)
    {
        float len = new Vec3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool Intersects(Vec3 center, float radius) =>
        Side(_left, center) > -radius && Side(_right, center) > -radius && Side(_bottom, center) > -radius &&
        Side(_top, center) > -radius && Side(_near, center) > -radius && Side(_far, center) > -radius;

    private static float Side(Vector4 p, Vec3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
