/*
 * Streams changing geometry to the GPU: a draw overwrites the start of a vertex and an index
 * buffer, then issues one indexed call. Capacities start at zero, so the first non-empty draw
 * creates the buffers; later ones replace them only when either span no longer fits.
 */
using Raylib_cs;

namespace Arcstar.Platform.Rendering.Raylib;

/// <summary>A vertex array whose buffers are refilled from a <see cref="DynamicMesh"/> every frame and drawn in one call.</summary>
internal sealed unsafe class DynamicDraw : IDisposable
{
    private uint _vao, _vbo, _ebo;
    private int _vertexCapacity, _indexCapacity;

    public void Draw(DynamicMesh mesh) => Draw(mesh.Vertices, mesh.Indices);

    public void Draw(ReadOnlySpan<DynamicVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        if (indices.IsEmpty) return;
        // Outgrowing one buffer doubles both: 1100 vertices against a capacity of 1024 ask for
        // 2048.
        if (vertices.Length > _vertexCapacity || indices.Length > _indexCapacity)
            Grow(Math.Max(vertices.Length, _vertexCapacity * 2), Math.Max(indices.Length, _indexCapacity * 2));
        Rlgl.EnableVertexArray(_vao);
        fixed (DynamicVertex* v = vertices)
            Rlgl.UpdateVertexBuffer(_vbo, v, vertices.Length * sizeof(DynamicVertex), 0);
        fixed (ushort* i = indices)
            Rlgl.UpdateVertexBufferElements(_ebo, i, indices.Length * sizeof(ushort), 0);
        Rlgl.DrawVertexArrayElements(0, indices.Length, null);
    }

    private void Grow(int vertices, int indices)
    {
        // Old contents are dropped uncopied, since Draw refills both buffers next.
        Free();
        _vertexCapacity = Math.Max(1024, vertices);
        _indexCapacity = Math.Max(1536, indices);
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _vertexCapacity * sizeof(DynamicVertex), true);
        int stride = sizeof(DynamicVertex);
        Rlgl.SetVertexAttribute(Attrib.Position, 3, Rlgl.FLOAT, false, stride, 0);
        Rlgl.EnableVertexAttribute(Attrib.Position);
        Rlgl.SetVertexAttribute(Attrib.TexCoord, 2, Rlgl.FLOAT, false, stride, 12);
        Rlgl.EnableVertexAttribute(Attrib.TexCoord);
        // Starts after 12 bytes of position and 8 of texture coordinate; normalised, so 255
        // reaches the shader as 1.0.
        Rlgl.SetVertexAttribute(Attrib.Color, 4, Rlgl.UNSIGNED_BYTE, true, stride, 20);
        Rlgl.EnableVertexAttribute(Attrib.Color);
        // Loaded while the vertex array is bound, which records it as the index buffer.
        _ebo = Rlgl.LoadVertexBufferElement(null, _indexCapacity * sizeof(ushort), true);
    }

    private void Free()
    {
        // Zero means nothing is allocated, so a repeated Dispose does nothing.
        if (_vao == 0) return;
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        Rlgl.UnloadVertexArray(_vao);
        _vao = 0;
    }

    public void Dispose() => Free();
}
