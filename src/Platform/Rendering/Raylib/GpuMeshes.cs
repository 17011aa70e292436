using System.Runtime.InteropServices;
using Raylib_cs;

namespace Arcstar.Platform.Rendering.Raylib;

/// <summary>A mesh on the GPU: one interleaved vertex buffer and 16-bit indices in a vertex array.</summary>
internal readonly record struct GpuMesh(uint Vao, uint Vbo, uint Ebo, int IndexCount);

/// <summary>The vertex layout of uploaded meshes: position, normal, texture coordinate, colour bytes and the bone index.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct GpuVertex
{
    public Vec3 Position;
    public Vec3 Normal;
    public Vec2 Uv;
    public uint Color;
    public float Bone;
}

/// <summary>
/// Attribute locations that raylib binds to the standard attribute names of every shader it loads
/// (vertexPosition, vertexTexCoord, vertexNormal, vertexColor, vertexTexCoord2).
/// </summary>
internal static class Attrib
{
    public const uint Position = 0, TexCoord = 1, Normal = 2, Color = 3, TexCoord2 = 5;
}

/// <summary>Uploads each mesh once, on first draw; frees one on request, and all of them when the window closes.</summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private readonly Dictionary<Mesh, GpuMesh> _uploaded = new(ReferenceEqualityComparer.Instance);

    public int Count => _uploaded.Count;

    public GpuMesh Get(Mesh mesh)
    {
        if (_uploaded.TryGetValue(mesh, out GpuMesh gpu))
            return gpu;
        // Staged outside the collected heap and freed at once: a stage's merged meshes are uploaded when it is shown,
        // in the middle of play, where a pooled array would make no garbage but would hold the largest mesh for good.
        GpuVertex* staged = (GpuVertex*)NativeMemory.Alloc((nuint)Math.Max(1, mesh.VertexCount), (nuint)sizeof(GpuVertex));
        var vertices = new Span<GpuVertex>(staged, mesh.VertexCount);
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = new GpuVertex
            {
                Position = mesh.Positions[i],
                Normal = mesh.Normals[i],
                Uv = mesh.Uvs[i],
                Color = DynamicVertex.Pack(mesh.Colors?[i] ?? Rgba.White),
                Bone = mesh.Bones?[i] ?? 0,
            };
        }
        try
        {
            gpu = Upload(vertices, mesh.Indices);
        }
        finally
        {
            NativeMemory.Free(staged);
        }
        _uploaded[mesh] = gpu;
        return gpu;
    }

    public static GpuMesh Upload(ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo, ebo;
        fixed (GpuVertex* v = vertices)
            vbo = Rlgl.LoadVertexBuffer(v, vertices.Length * sizeof(GpuVertex), false);
        int stride = sizeof(GpuVertex);
        Rlgl.SetVertexAttribute(Attrib.Position, 3, Rlgl.FLOAT, false, stride, 0);
        Rlgl.EnableVertexAttribute(Attrib.Position);
        Rlgl.SetVertexAttribute(Attrib.Normal, 3, Rlgl.FLOAT, false, stride, 12);
        Rlgl.EnableVertexAttribute(Attrib.Normal);
        Rlgl.SetVertexAttribute(Attrib.TexCoord, 2, Rlgl.FLOAT, false, stride, 24);
        Rlgl.EnableVertexAttribute(Attrib.TexCoord);
        Rlgl.SetVertexAttribute(Attrib.Color, 4, Rlgl.UNSIGNED_BYTE, true, stride, 32);
        Rlgl.EnableVertexAttribute(Attrib.Color);
        Rlgl.SetVertexAttribute(Attrib.TexCoord2, 1, Rlgl.FLOAT, false, stride, 36);
        Rlgl.EnableVertexAttribute(Attrib.TexCoord2);
        fixed (ushort* i = indices)
            ebo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return new GpuMesh(vao, vbo, ebo, indices.Length);
    }

    public static void Draw(GpuMesh m)
    {
        Rlgl.EnableVertexArray(m.Vao);
        Rlgl.DrawVertexArrayElements(0, m.IndexCount, null);
    }

    /// <summary>A quad over the whole screen in clip space, for passes that shade every pixel.</summary>
    public static GpuMesh UploadScreenQuad()
    {
        GpuVertex[] quad =
        [
            new() { Position = new Vec3(-1, -1, 0) }, new() { Position = new Vec3(1, -1, 0) },
            new() { Position = new Vec3(1, 1, 0) }, new() { Position = new Vec3(-1, 1, 0) },
        ];
        return Upload(quad, [0, 1, 2, 0, 2, 3]);
    }

    public void Release(Mesh mesh)
    {
        if (!_uploaded.Remove(mesh, out GpuMesh gpu)) return;
        Free(gpu);
    }

    public static void Free(GpuMesh gpu)
    {
        Rlgl.UnloadVertexBuffer(gpu.Vbo);
        Rlgl.UnloadVertexBuffer(gpu.Ebo);
        Rlgl.UnloadVertexArray(gpu.Vao);
    }

    public void Dispose()
    {
        foreach (GpuMesh m in _uploaded.Values) Free(m);
        _uploaded.Clear();
    }
}
