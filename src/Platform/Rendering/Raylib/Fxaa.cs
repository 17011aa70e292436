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

    // FXAA 3.11 in its compact "console" form: one centre and four diagonal taps, then two along the edge.
    private const string Fragment = """
        #version 330
        in vec2 vUv;
        uniform sampler2D scene;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main() {
            vec3 m = texture(scene, vUv).rgb;
            float lm = luma(m);
            float nw = luma(texture(scene, vUv + vec2(-0.5, 0.5) * texel).rgb);
            float ne = luma(texture(scene, vUv + vec2(0.5, 0.5) * texel).rgb);
            float sw = luma(texture(scene, vUv + vec2(-0.5, -0.5) * texel).rgb);
            float se = luma(texture(scene, vUv + vec2(0.5, -0.5) * texel).rgb);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(0.05, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(scene, vUv - dir * (1.0 / 6.0)).rgb + texture(scene, vUv + dir * (1.0 / 6.0)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(scene, vUv - dir * 0.5).rgb + texture(scene, vUv + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4(lb < lo || lb > hi ? a : b, 1.0);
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
