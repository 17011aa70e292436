using Raylib_cs;
using RlBlend = Raylib_cs.BlendMode;

namespace Arcstar.Platform.Rendering.Raylib;

/// <summary>
/// The camera-facing geometry of particles, trails, lines and text: each batch is one draw with its texture and
/// blend mode, fogged like the lit scene.
/// </summary>
internal sealed class SpritePass : IDisposable
{
    /// <summary>The texture unit a batch's texture is bound to.</summary>
    public const int SpriteSlot = 2;

    private readonly Program _program = new(ShaderSources.DynamicVertex, ShaderSources.DynamicFragment);
    private readonly int _viewProj, _viewPos, _fogColor, _fogRange, _sprite, _additive;

    public SpritePass()
    {
        Program p = _program;
        (_viewProj, _viewPos, _fogColor, _fogRange, _sprite, _additive) =
            (p.Loc("viewProj"), p.Loc("viewPos"), p.Loc("fogColor"), p.Loc("fogRange"), p.Loc("sprite"), p.Loc("additive"));
    }

    /// <summary>Binds the shader and sets the frame's camera and fog.</summary>
    public void Begin(in LitFrame f)
    {
        Program p = _program;
        p.Use();
        p.Set(_viewProj, f.ViewProj);
        p.Set(_viewPos, f.Eye);
        p.Set3(_fogColor, f.FogColor);
        p.Set(_fogRange, f.FogRange);
        p.Set(_sprite, SpriteSlot);
    }

    /// <summary>
    /// Draws one batch after <see cref="Begin"/>; returns false when it held nothing and nothing was drawn. Into a
    /// picture (<paramref name="intoPicture"/>) the colours are kept premultiplied by their coverage, see <see cref="SetBlend"/>.
    /// </summary>
    public bool Batch(DynamicMesh mesh, DynamicDraw draw, uint texture, bool additive, bool intoPicture) =>
        Batch(mesh.Vertices, mesh.Indices, draw, texture, additive, intoPicture);

    /// <summary>Draws one batch of vertices and indices after <see cref="Begin"/>; false when there are no indices.</summary>
    public bool Batch(ReadOnlySpan<DynamicVertex> vertices, ReadOnlySpan<ushort> indices, DynamicDraw draw, uint texture, bool additive, bool intoPicture = false)
    {
        if (indices.IsEmpty) return false;
        // Changing raylib's blend mode flushes its own batch, which unbinds the shader: bind ours again after.
        SetBlend(additive, intoPicture);
        _program.Use();
        _program.Set(_additive, additive ? 1 : 0);
        Rlgl.ActiveTextureSlot(SpriteSlot);
        Rlgl.EnableTexture(texture);
        Rlgl.ActiveTextureSlot(0);
        draw.Draw(vertices, indices);
        return true;
    }

    /// <summary>
    /// Blends what follows as see-through (or added light, <paramref name="additive"/>). On the screen that is the usual
    /// blend. Into a picture that starts see-through and is later laid over the UI, the colour is blended the same way
    /// but the coverage adds up separately (and added light covers nothing), which leaves colours premultiplied by
    /// coverage: the picture is then laid on with a premultiplied blend and shows as if drawn over the UI directly.
    /// </summary>
    public static void SetBlend(bool additive, bool intoPicture)
    {
        if (!intoPicture)
        {
            Rlgl.SetBlendMode(additive ? RlBlend.Additive : RlBlend.Alpha);
            return;
        }
        const int Zero = 0, One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, Add = 0x8006;
        if (additive) Rlgl.SetBlendFactorsSeparate(SrcAlpha, One, Zero, One, Add, Add);
        else Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
        Rlgl.SetBlendMode(RlBlend.CustomSeparate);
    }

    /// <summary>Unbinds the last batch's texture.</summary>
    public static void End()
    {
        Rlgl.ActiveTextureSlot(SpriteSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose() => _program.Dispose();
}
