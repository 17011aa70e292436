using Raylib_cs;

namespace Arcstar.Platform.Rendering.Raylib;

/// <summary>
/// The lit shader with its uniforms looked up once: the frame's light, fog and shadow map are set by
/// <see cref="Begin"/>, then each solid or skinned mesh's pose and surface before it is drawn.
/// </summary>
internal sealed class LitProgram : IDisposable
{
    /// <summary>The texture unit the shadow map is bound to.</summary>
    public const int ShadowSlot = 1;

    private readonly int _viewProj, _sunDir, _sunColor, _skyAmbient, _groundAmbient, _viewPos, _fogColor, _fogRange, _shadowStrength;
    private readonly int _lightViewProj, _shadowTexel, _shadowNormalOffset, _shadowMap;
    private readonly int _model, _normal, _tint, _emission, _unlit, _useShadows, _skinned, _bones;
    private bool _shadows;

    public LitProgram()
    {
        Program p = Program;
        (_viewProj, _sunDir, _sunColor, _skyAmbient, _groundAmbient) = (p.Loc("viewProj"), p.Loc("sunDir"), p.Loc("sunColor"), p.Loc("skyAmbient"), p.Loc("groundAmbient"));
        (_viewPos, _fogColor, _fogRange, _shadowStrength) = (p.Loc("viewPos"), p.Loc("fogColor"), p.Loc("fogRange"), p.Loc("shadowStrength"));
        (_lightViewProj, _shadowTexel, _shadowNormalOffset, _shadowMap) = (p.Loc("lightViewProj"), p.Loc("shadowTexel"), p.Loc("shadowNormalOffset"), p.Loc("shadowMap"));
        (_model, _normal, _tint, _emission) = (p.Loc("model"), p.Loc("normalMatrix"), p.Loc("tint"), p.Loc("emission"));
        (_unlit, _useShadows, _skinned, _bones) = (p.Loc("unlit"), p.Loc("useShadows"), p.Loc("skinned"), p.Loc("bones"));
    }

    /// <summary>The shader itself, for the named floats a material adds.</summary>
    public Program Program { get; } = new(ShaderSources.LitVertex, ShaderSources.LitFragment);

    /// <summary>
    /// Binds the shader and sets the frame's values. With a <paramref name="shadow"/> map, surfaces that receive
    /// shadows sample it through <paramref name="lightViewProj"/>; <paramref name="texel"/> is a map texel in world units.
    /// </summary>
    public void Begin(in LitFrame f, ShadowMap? shadow, in Matrix4x4 lightViewProj, float texel)
    {
        Program p = Program;
        p.Use();
        p.Set(_viewProj, f.ViewProj);
        p.Set(_sunDir, f.SunDir);
        p.Set3(_sunColor, f.SunColor);
        p.Set3(_skyAmbient, f.SkyAmbient);
        p.Set3(_groundAmbient, f.GroundAmbient);
        p.Set(_viewPos, f.Eye);
        p.Set3(_fogColor, f.FogColor);
        p.Set(_fogRange, f.FogRange);
        p.Set(_shadowStrength, f.ShadowStrength);
        _shadows = shadow is not null;
        if (shadow is null) return;
        p.Set(_lightViewProj, lightViewProj);
        p.Set(_shadowTexel, new Vec2(1f / shadow.Size));
        // Sample a little off the surface, about a texel, so that lit faces do not shadow themselves.
        p.Set(_shadowNormalOffset, 1.5f * texel);
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(shadow.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
        p.Set(_shadowMap, ShadowSlot);
    }

    /// <summary>Sets a rigid mesh's pose and surface, for the draw that follows.</summary>
    public void Solid(in Matrix4x4 model, Rgba tint, Rgba emission, bool unlit, bool receivesShadows)
    {
        Program p = Program;
        p.Set(_skinned, 0);
        p.Set(_model, model);
        p.Set(_normal, NormalMatrix(model));
        p.Set(_tint, tint);
        p.Set3(_emission, emission);
        p.Set(_unlit, unlit ? 1 : 0);
        p.Set(_useShadows, _shadows && receivesShadows ? 1 : 0);
    }

    /// <summary>Sets a skinned mesh's bone matrices (already in raylib's convention) and tint, for the draw that follows.</summary>
    public void Skinned(ReadOnlySpan<Matrix4x4> transposedBones, Rgba tint, bool receivesShadows)
    {
        Program p = Program;
        p.Set(_skinned, 1);
        p.SetTransposed(_bones, transposedBones);
        p.Set(_tint, tint);
        p.Set(_emission, Vec3.Zero);
        p.Set(_unlit, 0);
        p.Set(_useShadows, _shadows && receivesShadows ? 1 : 0);
    }

    private static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        if (m.IsIdentity || !Matrix4x4.Invert(m, out Matrix4x4 inv)) return Matrix4x4.Identity;
        Matrix4x4 n = Matrix4x4.Transpose(inv);
        n.M14 = n.M24 = n.M34 = 0;
        n.M41 = n.M42 = n.M43 = 0;
        return n;
    }

    public void Dispose() => Program.Dispose();
}
