using Raylib_cs;

namespace Arcstar.Platform.Rendering.Raylib;

/// <summary>Uploads each mesh once, on first draw, and frees them all when the window closes.</summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private readonly Dictionary<Mesh, Raylib_cs.Mesh> _uploaded = new(ReferenceEqualityComparer.Instance);

    public Raylib_cs.Mesh Get(Mesh mesh)
    {
        if (_uploaded.TryGetValue(mesh, out Raylib_cs.Mesh gpu))
            return gpu;
        gpu = new Raylib_cs.Mesh(mesh.VertexCount, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        Span<float> v = gpu.VerticesAs<float>();
        Span<float> n = gpu.NormalsAs<float>();
        Span<float> t = gpu.TexCoordsAs<float>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            v[i * 3] = mesh.Positions[i].X; v[i * 3 + 1] = mesh.Positions[i].Y; v[i * 3 + 2] = mesh.Positions[i].Z;
            n[i * 3] = mesh.Normals[i].X; n[i * 3 + 1] = mesh.Normals[i].Y; n[i * 3 + 2] = mesh.Normals[i].Z;
            t[i * 2] = mesh.Uvs[i].X; t[i * 2 + 1] = mesh.Uvs[i].Y;
        }
        if (mesh.Colors is { } colors)
        {
            gpu.AllocColors();
            Span<byte> c = gpu.ColorsAs<byte>();
            for (int i = 0; i < colors.Length; i++)
            {
                Color col = Convert.ToColor(colors[i]);
                c[i * 4] = col.R; c[i * 4 + 1] = col.G; c[i * 4 + 2] = col.B; c[i * 4 + 3] = col.A;
            }
        }
        mesh.Indices.AsSpan().CopyTo(gpu.IndicesAs<ushort>());
        Raylib_cs.Raylib.UploadMesh(ref gpu, false);
        _uploaded[mesh] = gpu;
        return gpu;
    }

    public void Dispose()
    {
        foreach (Raylib_cs.Mesh m in _uploaded.Values)
            Raylib_cs.Raylib.UnloadMesh(m);
        _uploaded.Clear();
    }
}
