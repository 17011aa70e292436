namespace Arcstar.Platform.Rendering;

/// <summary>
/// The built-in low-poly meshes, made once and shared, as assets "mesh/NAME". Unit sizes: a box of side 1, a sphere
/// of diameter 1, a capsule and a cylinder of diameter 1 and height 2, a cone of diameter 1 and height 1. The props
/// (<see cref="PropMeshes"/>) carry their own vertex colours; a renderer's colour tints them.
/// </summary>
public static class Primitives
{
    private static readonly Lazy<Mesh> BoxMesh = new(() => MakeBox(Vec3.One, "box"));
    private static readonly Lazy<Mesh> SphereMesh = new(() => MakeSphere(0.5f, 16, 12, "sphere"));
    private static readonly Lazy<Mesh> PlaneMesh = new(() => MakePlane(10, 10, "plane"));
    private static readonly Lazy<Mesh> QuadMesh = new(() => MakePlane(1, 1, "quad"));
    private static readonly Lazy<Mesh> CylinderMesh = new(() => MakeCylinder(0.5f, 2f, 16, "cylinder"));
    private static readonly Lazy<Mesh> CapsuleMesh = new(() => Make("capsule", b => b.AddCapsule(Matrix4x4.Identity, 0.5f, 2f, 16, 4)));
    private static readonly Lazy<Mesh> ConeMesh = new(() => Make("cone", b => b.AddCone(Matrix4x4.Identity, 0.5f, 1f, 16)));
    private static readonly Lazy<Mesh> BarMesh = new(() => MakeBar());

    public static Mesh Box => BoxMesh.Value;
    public static Mesh Sphere => SphereMesh.Value;
    /// <summary>A 10 × 10 floor in x and z, facing up.</summary>
    public static Mesh Plane => PlaneMesh.Value;
    /// <summary>A 1 × 1 square in x and z, facing up.</summary>
    public static Mesh Quad => QuadMesh.Value;
    /// <summary>Radius 0.5, height 2, centred.</summary>
    public static Mesh Cylinder => CylinderMesh.Value;
    /// <summary>Radius 0.5, height 2 including the rounded ends, centred, along y.</summary>
    public static Mesh Capsule => CapsuleMesh.Value;
    /// <summary>Base radius 0.5 at y −0.5, apex at y 0.5.</summary>
    public static Mesh Cone => ConeMesh.Value;
    /// <summary>
    /// A 1 × 0.16 rectangle in x and y facing −z (towards a camera it is turned to look away from), its texture
    /// coordinate u running from 0 at x −0.5 to 1 at x 0.5: the mesh of a fill bar (see <see cref="Material.Bar"/>).
    /// </summary>
    public static Mesh Bar => BarMesh.Value;

    /// <summary>The names that <see cref="ByName"/> knows, for tools and galleries.</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        "box", "sphere", "plane", "quad", "cylinder", "capsule", "cone", "bar",
        .. PropMeshes.Names,
    ];

    /// <summary>A built-in mesh by name, or null.</summary>
    public static Mesh? ByName(string name) => name switch
    {
        "box" or "cube" => Box,
        "sphere" => Sphere,
        "plane" => Plane,
        "quad" => Quad,
        "cylinder" => Cylinder,
        "capsule" => Capsule,
        "cone" => Cone,
        "bar" => Bar,
        _ => PropMeshes.ByName(name) ?? ExtraByName?.Invoke(name),
    };

    /// <summary>Further built-in meshes registered by other parts of the platform.</summary>
    internal static Func<string, Mesh?>? ExtraByName { get; set; }

    internal static Mesh Make(string name, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.Build(name);
    }

    public static Mesh MakeBox(Vec3 size, string name = "box") => Make(name, b => b.AddBox(Matrix4x4.Identity, size));

    public static Mesh MakeSphere(float radius, int segments, int rings, string name = "sphere") =>
        Make(name, b => b.AddSphere(Matrix4x4.Identity, radius, segments, rings));

    public static Mesh MakePlane(float width, float depth, string name = "plane")
    {
        var b = new MeshBuilder();
        float w = width / 2, d = depth / 2;
        b.AddQuad(new(-w, 0, d), new(w, 0, d), new(w, 0, -d), new(-w, 0, -d));
        return b.Build(name);
    }

    public static Mesh MakeCylinder(float radius, float height, int segments, string name = "cylinder") =>
        Make(name, b => b.AddCylinder(Matrix4x4.Identity, radius, height, segments));

    private static Mesh MakeBar()
    {
        var b = new MeshBuilder();
        const float w = 0.5f, h = 0.08f;
        // Counter-clockwise seen from −z (right-hand rule), so the front faces a camera behind −z.
        var n = new Vec3(0, 0, -1);
        int i = b.AddVertex(new Vec3(w, -h, 0), n, new Vec2(1, 0));
        b.AddVertex(new Vec3(-w, -h, 0), n, new Vec2(0, 0));
        b.AddVertex(new Vec3(-w, h, 0), n, new Vec2(0, 1));
        b.AddVertex(new Vec3(w, h, 0), n, new Vec2(1, 1));
        b.AddTriangle(i, i + 1, i + 2);
        b.AddTriangle(i, i + 2, i + 3);
        return b.Build("bar");
    }
}
