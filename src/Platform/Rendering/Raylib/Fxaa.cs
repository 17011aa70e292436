using Raylib_cs;

namespace Arcstar.Platform.Rendering.Raylib;

/// <summary>
/// Anti-aliasing after the fact: the scene is drawn into an off-screen target of the window's size, then copied to the
/// screen through FXAA, which softens the stair-steps along edges found by contrast. On the software renderer this
/// costs a fraction of multisampling, whose four samples per pixel quadruple every fill, clear and resolve.
/// </summary>
internal sealed class Fxaa : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 vUv;
        void main() {
            vUv = vertexPosition.xy * 0.5 + 0.5;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    // FXAA in a compact form, read with plain texel fetches: the centre and its four neighbours decide whether the
    // pixel is on an edge and along which way it runs; only then are two filtered taps along the edge blended. The
    // software renderer runs a branch for a whole block of pixels when any one of them takes it, so the edge part is
    // paid nearly everywhere: one pair of taps (the wide one) instead of FXAA's two pairs is a quarter of the pass
    // saved, with pictures that differ from the two-pair filter by well under one percent.
    private const string Fragment = """
        #version 330
        in vec2 vUv;
        uniform sampler2D scene;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main() {
            // The texel under this pixel by its texture coordinate: the pass may draw into a viewport that does not
            // start at the window's corner (the banner takes the bottom), so the fragment's window position is not it.
            ivec2 size = textureSize(scene, 0) - 1;
            ivec2 p = clamp(ivec2(vUv * vec2(size + 1)), ivec2(0), size);
            vec3 m = texelFetch(scene, p, 0).rgb;
            float lm = luma(m);
            float n = luma(texelFetch(scene, clamp(p + ivec2(0, 1), ivec2(0), size), 0).rgb);
            float s = luma(texelFetch(scene, clamp(p - ivec2(0, 1), ivec2(0), size), 0).rgb);
            float e = luma(texelFetch(scene, clamp(p + ivec2(1, 0), ivec2(0), size), 0).rgb);
            float w = luma(texelFetch(scene, clamp(p - ivec2(1, 0), ivec2(0), size), 0).rgb);
            float lo = min(lm, min(min(n, s), min(e, w)));
            float hi = max(lm, max(max(n, s), max(e, w)));
            if (hi - lo < max(0.05, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }
            vec2 dir = vec2(-(n - s), w - e);
            float reduce = max((n + s + e + w) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            // Two filtered taps half the span along the edge, blended with the centre; where that leaves the local
            // range (it crossed a second edge), the pixel stays as it was.
            vec3 b = 0.5 * m + 0.25 * (texture(scene, vUv - dir * 0.5).rgb + texture(scene, vUv + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4(lb < lo || lb > hi ? m : b, 1.0);
        }
        """;

    private readonly Program _program = new(Vertex, Fragment);
    private readonly GpuMesh _quad;
    private RenderTexture2D _target;

    public Fxaa()
    {
        _quad = GpuMeshes.UploadScreenQuad();
    }

    /// <summary>Starts drawing into the off-screen target, made or remade at the window's size.</summary>
    public void Begin(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(_target);
            _target = Raylib_cs.Raylib.LoadRenderTexture(width, height);
            Raylib_cs.Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }
        Raylib_cs.Raylib.BeginTextureMode(_target);
    }

    /// <summary>Back to the screen, and the target copied onto the game's area, <paramref name="bottom"/> pixels up from the window's foot, through the filter.</summary>
    public void End(int bottom = 0)
    {
        Raylib_cs.Raylib.EndTextureMode();
        // Raylib gives the whole window back to drawing; the game's area is above the banner's strip.
        Rlgl.Viewport(0, bottom, _target.Texture.Width, _target.Texture.Height);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        _program.Use();
        _program.Set(_program.Loc("texel"), new Vec2(1f / _target.Texture.Width, 1f / _target.Texture.Height));
        Rlgl.ActiveTextureSlot(3);
        Rlgl.EnableTexture(_target.Texture.Id);
        Rlgl.ActiveTextureSlot(0);
        _program.Set(_program.Loc("scene"), 3);
        GpuMeshes.Draw(_quad);
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(_target);
        _program.Dispose();
        GpuMeshes.Free(_quad);
    }
}
