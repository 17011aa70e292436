/*
 * Replays one recorded frame per call: Draw sets the viewport and the optional anti-aliasing
 * target, DrawScene runs the 3D passes in a fixed order, and DrawUi lays the UI over the result. A
 * frame's lists are Extents of absolute indexes into stores that the block's frames share, so a
 * frame can be replayed only until the recording is cleared. GL state carries over from pass to
 * pass: before moving one, check what culling, depth and blending it relies on.
 */
using Arcstar.Platform.Rendering.Raylib;
using Raylib_cs;
using static Arcstar.Bench.Raylib.DrawRecording;
using Convert = Arcstar.Platform.Rendering.Raylib.Convert;
using RlBlend = Raylib_cs.BlendMode;

namespace Arcstar.Bench.Raylib;

/// <summary>
/// The level benchmark's yardstick: draws recorded frames again straight through rlgl, with the same shaders, passes
/// and state changes as the engine's renderer and UI pass, from the recorded draws alone: no scene graph, no
/// animation, no particles, culling, sorting, batching, layout or text. It shares the engine renderer's uploaded
/// meshes, shadow map and anti-aliasing target, so that it adds no memory and repeats no upload.
/// </summary>
internal sealed class BareReplay(SceneRenderer engineRenderer) : IDisposable
{
    private const int CullFront = 0;

    private readonly LitProgram _lit = new();
    private readonly Program _depth = new(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
    private readonly Program _bar = new(ShaderSources.BarVertex, ShaderSources.BarFragment);
    private readonly SpritePass _spritePass = new();
    private readonly SkyPass _sky = new();
    private readonly DynamicDraw[] _spriteDraws = [new(), new(), new(), new(), new(), new(), new(), new()];

    /// <summary>Times each pass when set, at the cost of waiting for the driver between them.</summary>
    public PassTimes? Passes { get; set; }

    /// <summary>One frame, inside the caller's BeginDrawing and EndDrawing.</summary>
    public void Draw(DrawRecording rec, Frame f, int width, int height)
    {
        Passes?.Start();
        // The game's area sits above the banner's strip, as the game's window draws it.
        int bottom = f.View.Bottom;
        // With a window 720 high and an inset of 40, the scene gets 680 rows starting at y = 40,
        // since GL counts from the bottom. The floor of 1 keeps the height positive when the inset
        // takes the whole window.
        height = Math.Max(1, height - bottom);
        Rlgl.Viewport(0, bottom, width, height);
        Fxaa? fxaa = f.View.PostAntiAliasing ? engineRenderer.PostFilter : null;
        fxaa?.Begin(width, height);
        DrawScene(rec, f, width, height);
        // Ends before the UI is drawn, so the filter works on the scene alone.
        fxaa?.End(bottom);
        // Each End charges the time since the previous one, so these calls must follow the drawing
        // order; without a filter this entry takes only what little lies between.
        Passes?.End(PassTimes.PostFilter);
        if (f.HasUi) DrawUi(rec, f);
        Passes?.End(PassTimes.Ui);
    }

    private void DrawScene(DrawRecording rec, Frame f, int width, int height)
    {
        RecordedView v = f.View;
        Raylib_cs.Raylib.ClearBackground(Convert.ToColor(v.Clear));
        Passes?.End(PassTimes.Clear);
        // A frame without a camera is still cleared above, and may still have a UI.
        if (!v.HasCamera) return;
        // Flushes what rlgl has batched, which would otherwise be drawn later under the state set
        // below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Rlgl.DisableColorBlend();
        // The map counts only if it has the size the frame was recorded with; otherwise shadow is
        // null, both caster passes are skipped and the meshes are lit without it.
        ShadowMap? shadow = v.Shadows && engineRenderer.Shadow is { Ok: true } map && map.Size == v.ShadowMapSize ? map : null;
        if (shadow is not null && f.StillShadowPass)
        {
            shadow.BeginStill();
            DrawCasters(rec, f.StillCasters, f.View.LightViewProj);
            shadow.End(width, height, f.View.Bottom);
        }
        // With neither pass flagged, the map keeps what the engine or an earlier replayed frame
        // last drew there, so replay order matters.
        if (shadow is not null && f.ShadowPass)
        {
            shadow.BeginMoving();
            DrawCasters(rec, f.Casters, f.View.LightViewProj);
            shadow.End(width, height, f.View.Bottom);
            if (Passes is not null) Passes.ShadowPasses++;
        }
        Passes?.End(PassTimes.Shadows);

        GpuMeshes meshes = engineRenderer.Meshes;
        _lit.Begin(v.Lit, shadow, v.LightViewProj, v.ShadowTexel);
        for (int i = f.Opaque.Start; i < f.Opaque.End; i++) Solid(rec, rec.Solids[i], meshes);
        for (int i = f.Skins.Start; i < f.Skins.End; i++)
        {
            ref readonly SkinDraw s = ref rec.Skins[i];
            _lit.Skinned(rec.Bones.Slice(s.BoneStart, s.BoneCount), s.Tint, s.Receives);
            GpuMeshes.Draw(meshes.Get(s.Mesh));
        }
        if (f.Bars.Count > 0)
        {
            _bar.Use();
            _bar.Set(_bar.Loc("viewProj"), v.Lit.ViewProj);
            // Bars show both faces; culling returns after the loop for the passes that follow.
            Rlgl.DisableBackfaceCulling();
            for (int i = f.Bars.Start; i < f.Bars.End; i++)
            {
                ref readonly SolidDraw b = ref rec.Bars[i];
                _bar.Set(_bar.Loc("model"), b.Model);
                _bar.Set(_bar.Loc("tint"), b.Tint);
                Floats(rec, _bar, b);
                GpuMeshes.Draw(meshes.Get(b.Mesh));
            }
            Rlgl.EnableBackfaceCulling();
        }
        Passes?.End(PassTimes.Opaque);
        _sky.Draw(v.Lit, v.SkyTop, v.SkyHorizon, v.SkyBottom, v.SunColor);
        Passes?.End(PassTimes.Sky);

        Rlgl.EnableColorBlend();
        // See-through surfaces are still tested against the opaque depth but write none, so they
        // can't hide one another.
        Rlgl.DisableDepthMask();
        if (f.Blended.Count > 0)
        {
            Rlgl.SetBlendMode(RlBlend.Alpha);
            // Begun again because the bar program may have been put in use since the opaque pass.
            _lit.Begin(v.Lit, shadow, v.LightViewProj, v.ShadowTexel);
            // Blended meshes follow the opaque ones in the same store: with Opaque at 40 and 10
            // long, 3 blended ones are 50 to 52.
            for (int i = f.Blended.Start; i < f.Blended.End; i++) Solid(rec, rec.Solids[i], meshes);
        }
        DrawSprites(rec, f);
        SceneRenderer.RestoreState();
        Passes?.End(PassTimes.SeeThrough);
    }

    private void DrawCasters(DrawRecording rec, Extent casters, in Matrix4x4 lightViewProj)
    {
        _depth.Use();
        _depth.Set(_depth.Loc("viewProj"), lightViewProj);
        int model = _depth.Loc("model"), skinned = _depth.Loc("skinned"), bones = _depth.Loc("bones");
        GpuMeshes meshes = engineRenderer.Meshes;
        for (int i = casters.Start; i < casters.End; i++)
        {
            ref readonly CasterDraw c = ref rec.Casters[i];
            // A uniform keeps its value between draws, so both branches must set the skinned flag.
            // The bone count alone decides, as BoneStart is filled in even for a rigid caster.
            if (c.BoneCount > 0)
            {
                _depth.Set(skinned, 1);
                _depth.SetTransposed(bones, rec.Bones.Slice(c.BoneStart, c.BoneCount));
            }
            else
            {
                _depth.Set(skinned, 0);
                _depth.Set(model, c.Model);
            }
            GpuMeshes.Draw(meshes.Get(c.Mesh));
        }
    }

    private void Solid(DrawRecording rec, in SolidDraw s, GpuMeshes meshes)
    {
        _lit.Solid(s.Model, s.Tint, s.Emission, s.Unlit, s.Receives);
        Floats(rec, _lit.Program, s);
        GpuMeshes.Draw(meshes.Get(s.Mesh));
    }

    /// <summary>
    /// Sets the values in recorded order, the material's before the property block's, so a name
    /// found in both ends with the block's value.
    /// </summary>
    private static void Floats(DrawRecording rec, Program p, in SolidDraw s)
    {
        for (int i = s.FloatStart; i < s.FloatStart + s.FloatCount; i++)
        {
            (string name, float value) = rec.Floats[i];
            p.Set(p.Loc(name), value);
        }
    }

    private void DrawSprites(DrawRecording rec, Frame f)
    {
        _spritePass.Begin(f.View.Lit);
        Rlgl.DisableBackfaceCulling();
        for (int i = f.Sprites.Start, k = 0; i < f.Sprites.End; i++, k++)
        {
            ref readonly SpriteDraw s = ref rec.SpriteBatches[i];
            if (s.OnTop) Rlgl.DisableDepthTest();
            // The indices were copied unchanged from each mesh, so they count from the batch's own
            // first vertex and both slices must go together. The buffers are taken in turn by k,
            // which restarts each frame: the ninth batch uses the first buffer again.
            _spritePass.Batch(rec.SpriteVertices.Slice(s.VertexStart, s.VertexCount), rec.SpriteIndices.Slice(s.IndexStart, s.IndexCount),
                _spriteDraws[k % _spriteDraws.Length], s.Texture, s.Additive);
            if (s.OnTop) Rlgl.EnableDepthTest();
        }
        SpritePass.End();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawUi(DrawRecording rec, Frame f)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Puts the origin at the top left with y downwards, and stretches the recorded UI size
        // over the viewport whatever its size in pixels.
        Rlgl.Ortho(0, f.UiWidth, f.UiHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        for (int i = f.Ui.Start; i < f.Ui.End; i++)
        {
            ref readonly UiCommand c = ref rec.UiCommands[i];
            if (c.Clip)
            {
                // Clips don't nest: each replaces the last, and a negative width ends clipping,
                // while a width of 0 lets nothing through. Both calls flush the batch, so earlier
                // quads keep their own clip.
                if (c.ClipWidth < 0) Raylib_cs.Raylib.EndScissorMode();
                else Raylib_cs.Raylib.BeginScissorMode(c.ClipX, c.ClipY, c.ClipWidth, c.ClipHeight);
                continue;
            }
            // A run ends where the next command starts, clip changes included: quads starting at
            // vertex 100 before a clip at 108 have 8 vertices, two quads.
            Extent run = rec.UiRun(f, i);
            ReadOnlySpan<UiPoint> vertices = rec.UiVertices.Slice(run.Start, run.Count);
            Rlgl.CheckRenderBatchLimit(vertices.Length);
            Rlgl.SetTexture(c.Texture);
            Rlgl.Begin((int)DrawMode.Quads);
            // Red is the lowest byte: 0x80FF4020 gives red 32, green 64, blue 255 and alpha 128.
            Rlgl.Color4ub((byte)c.Colour, (byte)(c.Colour >> 8), (byte)(c.Colour >> 16), (byte)(c.Colour >> 24));
            foreach (UiPoint uv in vertices)
            {
                Rlgl.TexCoord2f(uv.U, uv.V);
                Rlgl.Vertex2f(uv.X, uv.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        // The quads must be flushed before culling returns, as they are drawn with the state in
        // force at the flush.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Frees only what this class made; the meshes, shadow map and filter stay with the engine's
    /// renderer. Call it while the window is still open, as the GL objects go with its context.
    /// </summary>
    public void Dispose()
    {
        _lit.Dispose();
        _depth.Dispose();
        _bar.Dispose();
        _spritePass.Dispose();
        _sky.Dispose();
        foreach (DynamicDraw d in _spriteDraws) d.Dispose();
    }
}
