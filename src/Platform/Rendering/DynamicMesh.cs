using System.Runtime.InteropServices;

namespace Arcstar.Platform.Rendering;

/// <summary>How see-through geometry mixes with what is behind it.</summary>
public enum BlendMode
{
    /// <summary>Covers by its alpha.</summary>
    Alpha,
    /// <summary>Adds its light (fire, sparks, glows).</summary>
    Additive,
}

/// <summary>A vertex of camera-facing geometry (particles, trails, lines, text): 24 bytes, colour packed as RGBA bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DynamicVertex
{
    public Vec3 Position;
    public Vec2 Uv;
    public uint Color;

    public DynamicVertex(Vec3 position, Vec2 uv, Rgba color)
    {
        Position = position;
        Uv = uv;
        Color = Pack(color);
    }

    public static uint Pack(Rgba c) =>
        (uint)(Byte(c.R) | Byte(c.G) << 8 | Byte(c.B) << 16 | Byte(c.A) << 24);

    public readonly Rgba Unpacked => new((Color & 0xFF) / 255f, ((Color >> 8) & 0xFF) / 255f, ((Color >> 16) & 0xFF) / 255f, (Color >> 24) / 255f);

    private static int Byte(float v) => (int)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}

/// <summary>
/// Geometry rebuilt every frame for one texture and blend mode: triangles of <see cref="DynamicVertex"/>. The buffers
/// grow as needed and are reused from frame to frame; a frame asks for at most 65,535 vertices, past which further
/// geometry is dropped (<see cref="Overflowed"/>).
/// </summary>
public sealed class DynamicMesh
{
    public const int MaxVertices = ushort.MaxValue;

    private DynamicVertex[] _vertices;
    private ushort[] _indices;

    /// <summary>A mesh with room for <paramref name="vertices"/> to begin with (quads: 1.5 indices a vertex).</summary>
    public DynamicMesh(int vertices = 256)
    {
        _vertices = new DynamicVertex[Math.Clamp(vertices, 4, MaxVertices)];
        _indices = new ushort[_vertices.Length * 3 / 2];
    }

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public bool Overflowed { get; private set; }

    public ReadOnlySpan<DynamicVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, IndexCount);

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        Overflowed = false;
    }

    /// <summary>Room for <paramref name="vertices"/> more; false (and nothing added) past the limit.</summary>
    public bool Reserve(int vertices, int indices)
    {
        if (VertexCount + vertices > MaxVertices)
        {
            Overflowed = true;
            return false;
        }
        if (VertexCount + vertices > _vertices.Length)
            Array.Resize(ref _vertices, Math.Min(MaxVertices, Math.Max(_vertices.Length * 2, VertexCount + vertices)));
        if (IndexCount + indices > _indices.Length)
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, IndexCount + indices));
        return true;
    }

    public int AddVertex(Vec3 position, Vec2 uv, uint color)
    {
        int i = VertexCount++;
        ref DynamicVertex v = ref _vertices[i];
        v.Position = position;
        v.Uv = uv;
        v.Color = color;
        return i;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices[IndexCount++] = (ushort)a;
        _indices[IndexCount++] = (ushort)b;
        _indices[IndexCount++] = (ushort)c;
    }

    /// <summary>A quad a-b-c-d (either winding; camera-facing geometry is drawn from both sides).</summary>
    public void AddQuad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, Vec2 uvMin, Vec2 uvMax, uint color)
    {
        if (!Reserve(4, 6)) return;
        int i = AddVertex(a, uvMin, color);
        AddVertex(b, new Vec2(uvMax.X, uvMin.Y), color);
        AddVertex(c, uvMax, color);
        AddVertex(d, new Vec2(uvMin.X, uvMax.Y), color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }
}

/// <summary>Where the camera is and how it faces, for geometry that turns towards it.</summary>
public readonly record struct DrawView(Vec3 Position, Vec3 Right, Vec3 Up, Vec3 Forward)
{
    public static DrawView Of(Camera camera)
    {
        Transform t = camera.Transform;
        return new DrawView(t.Position, t.Right, t.Up, t.Forward);
    }
}
