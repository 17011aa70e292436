using Arcstar.Platform.Content;

namespace Arcstar.Platform.Rendering;

/// <summary>
/// Triangle mesh data made in code. Winding: the right-hand cross product of (b − a, c − a) points out of the
/// surface, in world numbers; the renderer accounts for the mirrored picture. Built-in meshes are assets at
/// "mesh/NAME" ("mesh/box", "mesh/shuriken", ...); mesh files such as the character skins are assets at their
/// resource path ("models/skins/skin_3", see <see cref="CharacterSkin"/>).
/// A skinned mesh binds every vertex to one bone: <see cref="Bones"/> holds an index into <see cref="BoneNames"/>,
/// and its positions are in that bone's own space. Meshes are immutable once built.
/// </summary>
public sealed class Mesh : IContentAsset<Mesh>
{
    public Mesh(string name, Vec3[] positions, Vec3[] normals, Vec2[] uvs, ushort[] indices, Rgba[]? colors = null,
        byte[]? bones = null, string[]? boneNames = null)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length || (colors is not null && colors.Length != positions.Length))
            throw new ArgumentException("Every vertex needs a position, a normal and a texture coordinate.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException("Indices come in triangles.");
        foreach (ushort i in indices)
            if (i >= positions.Length)
                throw new ArgumentException($"Index {i} is past the {positions.Length} vertices.");
        if ((bones is null) != (boneNames is null))
            throw new ArgumentException("A skinned mesh needs both its vertex bones and its bone names.");
        if (bones is not null)
        {
            if (bones.Length != positions.Length)
                throw new ArgumentException("Every vertex of a skinned mesh needs a bone.");
            foreach (byte b in bones)
                if (b >= boneNames!.Length)
                    throw new ArgumentException($"Bone {b} is past the {boneNames.Length} bone names.");
        }
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        Bones = bones;
        BoneNames = boneNames;
        Bounds = BoundingBox.Of(positions);
    }

    public string Name { get; }
    public Vec3[] Positions { get; }
    public Vec3[] Normals { get; }
    public Vec2[] Uvs { get; }
    public Rgba[]? Colors { get; }
    public ushort[] Indices { get; }

    /// <summary>For a skinned mesh: per vertex, the index of its bone in <see cref="BoneNames"/>.</summary>
    public byte[]? Bones { get; }

    /// <summary>For a skinned mesh: the names of the bones it is bound to, found by name below the renderer's object.</summary>
    public string[]? BoneNames { get; }

    /// <summary>Bounds of the positions (in bone space for a skinned mesh).</summary>
    public BoundingBox Bounds { get; }

    public bool IsSkinned => Bones is not null;
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    static Mesh? IContentAsset<Mesh>.LoadAsset(ContentStore store, string resourcePath) =>
        resourcePath.StartsWith("mesh/", StringComparison.Ordinal)
            ? Primitives.ByName(resourcePath["mesh/".Length..])
            : store.LoadAsset<CharacterSkin>(resourcePath)?.GetMesh(store);

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices)";
}

public readonly record struct BoundingBox(Vec3 Min, Vec3 Max)
{
    public Vec3 Center => (Min + Max) * 0.5f;
    public Vec3 Size => Max - Min;

    /// <summary>Radius of the sphere around <see cref="Center"/> that holds the box.</summary>
    public float Radius => (Max - Min).Length() * 0.5f;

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
