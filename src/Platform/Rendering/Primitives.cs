namespace Arcstar.Platform.Rendering;

/// <summary>The built-in low-poly meshes, made once and shared. Unit sizes: a box of side 1, a sphere of diameter 1.</summary>
public static class Primitives
{
    private static readonly Lazy<Mesh> BoxMesh = new(() => MakeBox(Vec3.One, "box"));
    private static readonly Lazy<Mesh> SphereMesh = new(() => MakeSphere(0.5f, 16, 12, "sphere"));
    private static readonly Lazy<Mesh> PlaneMesh = new(() => MakePlane(10, 10, "plane"));
    private static readonly Lazy<Mesh> QuadMesh = new(() => MakePlane(1, 1, "quad"));
    private static readonly Lazy<Mesh> CylinderMesh = new(() => MakeCylinder(0.5f, 2f, 16, "cylinder"));

    public static Mesh Box => BoxMesh.Value;
    public static Mesh Sphere => SphereMesh.Value;
    /// <summary>A 10 × 10 floor in x and z, facing up.</summary>
    public static Mesh Plane => PlaneMesh.Value;
    public static Mesh Quad => QuadMesh.Value;
    /// <summary>Radius 0.5, height 2, centred.</summary>
    public static Mesh Cylinder => CylinderMesh.Value;

    /// <summary>A built-in mesh by name, or null.</summary>
    public static Mesh? ByName(string name) => name switch
    {
        "box" or "cube" => Box,
        "sphere" => Sphere,
        "plane" => Plane,
        "quad" => Quad,
        "cylinder" => Cylinder,
        _ => ExtraByName?.Invoke(name),
    };

    /// <summary>Further built-in meshes registered by other parts of the platform.</summary>
    internal static Func<string, Mesh?>? ExtraByName { get; set; }

    public static Mesh MakeBox(Vec3 size, string name = "box")
    {
        var b = new MeshBuilder();
        Vec3 h = size * 0.5f;
        // Each face: corners counter-clockwise seen from outside (right-hand rule).
        b.AddQuad(new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z));     // +z
        b.AddQuad(new(h.X, -h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z)); // -z
        b.AddQuad(new(h.X, -h.Y, h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z));     // +x
        b.AddQuad(new(-h.X, -h.Y, -h.Z), new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, h.Y, -h.Z)); // -x
        b.AddQuad(new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z));     // +y
        b.AddQuad(new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z)); // -y
        return b.Build(name);
    }

    public static Mesh MakeSphere(float radius, int segments, int rings, string name = "sphere")
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings;
            float phi = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments;
                float theta = u * MathF.PI * 2;
                var n = new Vec3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(n * radius, n, new Vec2(u, v));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                // Outward by the right-hand rule: theta grows towards +z from +x.
                if (r != 0) b.AddTriangle(a, a + 1, c);
                if (r != rings - 1) b.AddTriangle(a + 1, c + 1, c);
            }
        }
        return b.Build(name);
    }

    public static Mesh MakePlane(float width, float depth, string name = "plane")
    {
        var b = new MeshBuilder();
        float w = width / 2, d = depth / 2;
        b.AddQuad(new(-w, 0, d), new(w, 0, d), new(w, 0, -d), new(-w, 0, -d));
        return b.Build(name);
    }

    public static Mesh MakeCylinder(float radius, float height, int segments, string name = "cylinder")
    {
        var b = new MeshBuilder();
        float h = height / 2;
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.PI * 2 * s / segments, a1 = MathF.PI * 2 * (s + 1) / segments;
            var p0 = new Vec3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vec3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            Vec3 n0 = Vec3.Normalize(p0), n1 = Vec3.Normalize(p1);
            int i = b.AddVertex(p0 + new Vec3(0, -h, 0), n0, new Vec2((float)s / segments, 0));
            b.AddVertex(p1 + new Vec3(0, -h, 0), n1, new Vec2((float)(s + 1) / segments, 0));
            b.AddVertex(p1 + new Vec3(0, h, 0), n1, new Vec2((float)(s + 1) / segments, 1));
            b.AddVertex(p0 + new Vec3(0, h, 0), n0, new Vec2((float)s / segments, 1));
            b.AddTriangle(i, i + 2, i + 1);
            b.AddTriangle(i, i + 3, i + 2);
            int top = b.AddVertex(new Vec3(0, h, 0), Vec3.UnitY, new Vec2(0.5f, 0.5f));
            int t0 = b.AddVertex(p0 + new Vec3(0, h, 0), Vec3.UnitY, new Vec2(0, 0));
            int t1 = b.AddVertex(p1 + new Vec3(0, h, 0), Vec3.UnitY, new Vec2(1, 0));
            b.AddTriangle(top, t1, t0);
            int bottom = b.AddVertex(new Vec3(0, -h, 0), -Vec3.UnitY, new Vec2(0.5f, 0.5f));
            int b0 = b.AddVertex(p0 + new Vec3(0, -h, 0), -Vec3.UnitY, new Vec2(0, 0));
            int b1 = b.AddVertex(p1 + new Vec3(0, -h, 0), -Vec3.UnitY, new Vec2(1, 0));
            b.AddTriangle(bottom, b0, b1);
        }
        return b.Build(name);
    }
}
