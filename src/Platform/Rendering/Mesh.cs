using Arcstar.Platform.Content;

namespace Arcstar.Platform.Rendering;

/// <summary>
/// Triangle mesh data made in code. Winding: the right-hand cross product of (b − a, c − a) points out of the
/// surface, in world numbers; the renderer accounts for the mirrored picture. Built-in meshes are assets at
/// "mesh/NAME" ("mesh/box", "mesh/sphere", ...).
/// </summary>
public sealed class Mesh : IContentAsset<Mesh>
{
    public Mesh(string name, Vec3[] positions, Vec3[] normals, Vec2[] uvs, ushort[] indices, Rgba[]? colors = null)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length || (colors is not null && colors.Length != positions.Length))
            throw new ArgumentException("Every vertex needs a position, a normal and a texture coordinate.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException("Indices come in triangles.");
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        Bounds = BoundingBox.Of(positions);
    }

    public string Name { get; }
    public Vec3[] Positions { get; }
    public Vec3[] Normals { get; }
    public Vec2[] Uvs { get; }
    public Rgba[]? Colors { get; }
    public ushort[] Indices { get; }
    public BoundingBox Bounds { get; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    static Mesh? IContentAsset<Mesh>.LoadAsset(ContentStore store, string resourcePath) =>
        resourcePath.StartsWith("mesh/", StringComparison.Ordinal) ? Primitives.ByName(resourcePath["mesh/".Length..]) : null;

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices)";
}

public readonly record struct BoundingBox(Vec3 Min, Vec3 Max)
{
    public Vec3 Center => (Min + Max) * 0.5f;
    public Vec3 Size => Max - Min;

    public static BoundingBox Of(ReadOnlySpan<Vec3> points)
    {
        if (points.Length == 0) return default;
        Vec3 min = points[0], max = points[0];
        foreach (Vec3 p in points)
        {
            min = Vec3.Min(min, p);
            max = Vec3.Max(max, p);
        }
        return new BoundingBox(min, max);
    }
}
