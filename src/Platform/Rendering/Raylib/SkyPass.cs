using Raylib_cs;

namespace Arcstar.Platform.Rendering.Raylib;

/// <summary>The sky gradient and the sun's glow, drawn on a full-screen quad behind everything already drawn.</summary>
internal sealed class SkyPass : IDisposable
{
    private readonly Program _program = new(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
    private readonly GpuMesh _quad;
    private readonly int _inverseViewProj, _viewPos, _top, _horizon, _bottom, _sunDir, _sunColor;

    public SkyPass()
    {
        _quad = GpuMeshes.UploadScreenQuad();
        Program p = _program;
        (_inverseViewProj, _viewPos, _sunDir, _sunColor) = (p.Loc("inverseViewProj"), p.Loc("viewPos"), p.Loc("sunDir"), p.Loc("sunColor"));
        (_top, _horizon, _bottom) = (p.Loc("skyTop"), p.Loc("skyHorizon"), p.Loc("skyBottom"));
    }

    /// <summary>A quad over the whole screen, for other passes' use.</summary>
    public GpuMesh Quad => _quad;

    /// <summary>Draws the sky where nothing nearer was drawn; leaves depth writes and face culling on.</summary>
    public void Draw(in LitFrame f, Rgba top, Rgba horizon, Rgba bottom, Rgba sunColor)
    {
        Program p = _program;
        p.Use();
        Matrix4x4.Invert(f.ViewProj, out Matrix4x4 inverse);
        p.Set(_inverseViewProj, inverse);
        p.Set(_viewPos, f.Eye);
        p.Set3(_top, top);
        p.Set3(_horizon, horizon);
        p.Set3(_bottom, bottom);
        p.Set(_sunDir, f.SunDir);
        p.Set3(_sunColor, sunColor);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        GpuMeshes.Draw(_quad);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        _program.Dispose();
        GpuMeshes.Free(_quad);
    }
}
