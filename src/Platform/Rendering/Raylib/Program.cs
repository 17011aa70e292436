using Raylib_cs;

namespace Arcstar.Platform.Rendering.Raylib;

/// <summary>A compiled shader and the locations of its uniforms, looked up once by name.</summary>
internal sealed unsafe class Program : IDisposable
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public Program(string vertex, string fragment)
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("A shader of the renderer failed to compile; see the raylib log above.");
    }

    public Shader Shader { get; }

    public uint Id => Shader.Id;

    /// <summary>The location of a uniform, or −1 when the shader has none of that name (cached either way).</summary>
    public int Loc(string name)
    {
        if (_locations.TryGetValue(name, out int loc)) return loc;
        loc = Raylib_cs.Raylib.GetShaderLocation(Shader, name);
        _locations[name] = loc;
        return loc;
    }

    public void Use() => Rlgl.EnableShader(Shader.Id);

    public void Set(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public void Set(int loc, int v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    public void Set(int loc, Vec2 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    }

    public void Set(int loc, Vec3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Set(int loc, Rgba c)
    {
        Vector4 v = c.ToVector4();
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    public void Set3(int loc, Rgba c) => Set(loc, new Vec3(c.R, c.G, c.B));

    /// <summary>Sets a matrix given in our row-vector convention.</summary>
    public void Set(int loc, in Matrix4x4 m)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
    }

    /// <summary>Sets an array of matrices already transposed into raylib's convention.</summary>
    public void SetTransposed(int loc, ReadOnlySpan<Matrix4x4> m)
    {
        if (loc < 0 || m.Length == 0) return;
        fixed (Matrix4x4* p = m) Rlgl.SetUniformMatrices(loc, p, m.Length);
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(Shader);
}
