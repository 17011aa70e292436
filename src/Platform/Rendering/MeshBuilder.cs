namespace Arcstar.Platform.Rendering;

/// <summary>
/// Collects vertices and triangles; <see cref="Primitives"/>, the prop meshes and the character meshes are made
/// with it. Shapes are placed by a matrix and take the current <see cref="Color"/> and <see cref="Bone"/>.
/// Every shape keeps the winding rule of <see cref="Mesh"/> (fronts face out by the right-hand rule).
/// </summary>
public sealed partial class MeshBuilder
{
    private readonly List<Vec3> _positions = [];
    private readonly List<Vec3> _normals = [];
    private readonly List<Vec2> _uvs = [];
    private readonly List<Rgba> _colors = [];
    private readonly List<byte> _bones = [];
    private readonly List<ushort> _indices = [];
    private readonly List<string> _boneNames = [];
    private bool _hasColors;

    public int VertexCount => _positions.Count;

    /// <summary>Vertex colour of the shapes added next; null leaves vertices uncoloured (white).</summary>
    public Rgba? Color { get; set; }

    /// <summary>Bone of the vertices added next (an index into the names given to <see cref="UseBone"/>).</summary>
    public int Bone { get; set; }

    /// <summary>Makes the mesh skinned and binds the following vertices to the named bone.</summary>
    public void UseBone(string name)
    {
        int i = _boneNames.IndexOf(name);
        if (i < 0)
        {
            if (_boneNames.Count == byte.MaxValue)
                throw new InvalidOperationException("A skinned mesh has at most 255 bones.");
            _boneNames.Add(name);
            i = _boneNames.Count - 1;
        }
        Bone = i;
    }

    public int AddVertex(Vec3 position, Vec3 normal, Vec2 uv, Rgba? color = null)
    {
        if (_positions.Count >= ushort.MaxValue)
            throw new InvalidOperationException("A mesh holds at most 65535 vertices.");
        Rgba? c = color ?? Color;
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(c ?? Rgba.White);
        _bones.Add((byte)Bone);
        _hasColors |= c is not null;
        return _positions.Count - 1;
    }

    /// <summary>A triangle whose front (by the right-hand rule) faces out.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>A flat quad a-b-c-d, counter-clockwise when seen from the side its normal points to (right-hand rule).</summary>
    public void AddQuad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, Rgba? color = null)
    {
        Vec3 n = Vec3.Normalize(Vec3.Cross(b - a, c - a));
        int i = AddVertex(a, n, new Vec2(0, 0), color);
        AddVertex(b, n, new Vec2(1, 0), color);
        AddVertex(c, n, new Vec2(1, 1), color);
        AddVertex(d, n, new Vec2(0, 1), color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>A flat triangle with its own normal.</summary>
    public void AddFlatTriangle(Vec3 a, Vec3 b, Vec3 c)
    {
        Vec3 n = Vec3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vec3.Normalize(n);
        int i = AddVertex(a, n, new Vec2(0, 0));
        AddVertex(b, n, new Vec2(1, 0));
        AddVertex(c, n, new Vec2(0.5f, 1));
        AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>Appends another mesh moved by <paramref name="transform"/>, optionally tinted per vertex.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Rgba? color = null)
    {
        int start = _positions.Count;
        Matrix4x4 normalMatrix = NormalMatrix(transform);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Vec3 n = Vec3.TransformNormal(mesh.Normals[i], normalMatrix);
            Rgba? c = color ?? Color;
            if (mesh.Colors is not null)
                c = c is { } tint ? tint * mesh.Colors[i] : mesh.Colors[i];
            AddVertex(Vec3.Transform(mesh.Positions[i], transform), n.LengthSquared() > 0 ? Vec3.Normalize(n) : n, mesh.Uvs[i], c);
        }
        // A mirroring transform turns the winding inside out; keep fronts facing out.
        bool flips = transform.GetDeterminant() < 0;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = start + mesh.Indices[i], b = start + mesh.Indices[i + 1], c = start + mesh.Indices[i + 2];
            if (flips) AddTriangle(a, c, b); else AddTriangle(a, b, c);
        }
    }

    /// <summary>Empties the builder for another mesh, keeping the room its lists have grown to.</summary>
    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _bones.Clear();
        _indices.Clear();
        _boneNames.Clear();
        _hasColors = false;
        Color = null;
        Bone = 0;
    }

    public Mesh Build(string name) =>
        new(name, [.. _positions], [.. _normals], [.. _uvs], [.. _indices], _hasColors ? [.. _colors] : null,
            _boneNames.Count > 0 ? [.. _bones] : null, _boneNames.Count > 0 ? [.. _boneNames] : null);

    internal static Matrix4x4 NormalMatrix(Matrix4x4 transform)
    {
        Matrix4x4.Invert(transform, out Matrix4x4 inv);
        Matrix4x4 n = Matrix4x4.Transpose(inv);
        n.Translation = Vec3.Zero;
        return n;
    }
}
