using Raylib_cs;

namespace Arcstar.Platform.Rendering.Raylib;

internal sealed partial class SceneRenderer
{
    private bool _driverPrepared;
    private int _framesDrawn;

    /// <summary>
    /// Draws one vanishing triangle through every pass's shader and state into their real targets: the software GL
    /// driver compiles a shader anew for each combination of state and target it first meets, 5-20 ms apiece, and
    /// without this a level's first frame would meet them all at once. The pictures are cleared after; nothing shows.
    /// </summary>
    public void PrepareDriver(int width, int height, int bottom = 0)
    {
        if (_driverPrepared) return;
        _driverPrepared = true;
        Rlgl.DrawRenderBatchActive();
        _shadow ??= new ShadowMap(RenderSettings.DefaultShadowMapSize);
        GpuMesh quad = _sky.Quad;
        Matrix4x4 nowhere = default;
        var frame = default(LitFrame);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Rlgl.DisableColorBlend();
        if (_shadow.Ok)
        {
            _lightViewProj = nowhere;
            foreach (bool still in (ReadOnlySpan<bool>)[true, false])
            {
                if (still) _shadow.BeginStill();
                else _shadow.BeginMoving();
                BeginCasters(out _, out _, out _);
                GpuMeshes.Draw(quad);
                _shadow.End(width, height, bottom);
            }
        }

        if (PostAntiAliasing) (_fxaa ??= new Fxaa()).Begin(width, height);
        foreach (ShadowMap? map in (ReadOnlySpan<ShadowMap?>)[_shadow.Ok ? _shadow : null, null])
        {
            _lit.Begin(frame, map, nowhere, 0f);
            _lit.Solid(nowhere, Rgba.White, Rgba.Black, unlit: false, receivesShadows: true);
            GpuMeshes.Draw(quad);
        }
        _bar.Use();
        _bar.Set(_bar.Loc("viewProj"), nowhere);
        Rlgl.DisableBackfaceCulling();
        GpuMeshes.Draw(quad);
        Rlgl.EnableBackfaceCulling();
        _sky.Draw(frame, Rgba.White, Rgba.White, Rgba.White, Rgba.White);

        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        SpritePass.SetBlend(additive: false, intoPicture: false);
        _lit.Begin(frame, _shadow.Ok ? _shadow : null, nowhere, 0f);
        _lit.Solid(nowhere, Rgba.White, Rgba.Black, unlit: false, receivesShadows: true);
        GpuMeshes.Draw(quad);
        ReadOnlySpan<DynamicVertex> triangle = [default, default, default];
        ReadOnlySpan<ushort> indices = [0, 1, 2];
        _sprites.Begin(frame);
        Rlgl.DisableBackfaceCulling();
        _sprites.Batch(triangle, indices, _alphaDraw, _textures.Atlas, additive: false);
        _sprites.Batch(triangle, indices, _dashDraw, _textures.Dash, additive: false);
        _sprites.Batch(triangle, indices, _additiveDraw, _textures.Atlas, additive: true);
        SpritePass.End();
        RestoreState();
        Raylib_cs.Raylib.ClearBackground(Color.Black);
        _fxaa?.End(bottom);
        RestoreState();
        // The maps now hold nothing: the next frame with a camera draws both again.
        _stillGeneration = -1;
        _shadowSignature = long.MinValue;
    }

    /// <summary>In the game, the second frame drawn (the start-up logo's, which nobody sees change) prepares the driver.</summary>
    private void PrepareOnSecondFrame(int width, int height)
    {
        if (_driverPrepared || ++_framesDrawn < 2) return;
        PrepareDriver(width, height, _bottom);
    }
}
