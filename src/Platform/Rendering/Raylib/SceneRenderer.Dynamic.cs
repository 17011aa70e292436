/*
 * Gathers a view's soft and see-through effects into shared meshes on the CPU, then submits one
 * batch per mesh. DrawDynamic empties the meshes, adds blob shadows, sorts particles, trails and
 * lines by distance from the eye, and has each write its geometry into the mesh for its blend or
 * style. Distance order therefore holds within a mesh, while the order of the Batch calls decides
 * what lies over what between meshes. It reads _view, _frustum and _frame, which must already
 * describe the view being drawn.
 */
using Arcstar.Platform.Effects;
using Raylib_cs;

namespace Arcstar.Platform.Rendering.Raylib;

internal sealed partial class SceneRenderer
{
    /// <summary>Blob shadows, then particles, trails and lines far to near, then text: a few batched draws.</summary>
    private void DrawDynamic(Engine engine, in DrawSet set, RenderSettings? settings, bool blobShadows)
    {
        // The meshes are reused by later calls, and one frame can make several (the scene, then
        // model pictures), so leftover geometry would be drawn again in the wrong view.
        _alpha.Clear();
        _additive.Clear();
        _dashes.Clear();
        _letters.Clear();
        _lettersOnTop.Clear();

        // Shadows enter _alpha before anything else, so particles and trails in the same mesh
        // blend over them.
        if (blobShadows)
        {
            for (int i = 0; i < set.Skinned.Count; i++)
            {
                SkinnedMeshRenderer s = set.Skinned[i];
                if (s.CastShadows && !set.Leaves(s)) BlobShadow(s, settings);
            }
        }

        _sortedCount = 0;
        Vec3 eye = _view.Position;
        for (int i = 0; i < set.Effects.Count; i++)
        {
            ParticleEffect e = set.Effects[i];
            if (e.ParticleCount == 0 || !e.IsActiveAndEnabled || set.Leaves(e)) continue;
            Push(new Sorted(Vec3.DistanceSquared(eye, e.Transform.Position), e));
        }
        for (int i = 0; i < set.Trails.Count; i++)
        {
            TrailRenderer t = set.Trails[i];
            if (t.PointCount > 0 && !set.Leaves(t)) Push(new Sorted(Vec3.DistanceSquared(eye, t.Transform.Position), t));
        }
        for (int i = 0; i < set.Lines.Count; i++)
        {
            LineRenderer l = set.Lines[i];
            // A line needs two points to have a segment, whereas a trail is taken from its first
            // point on.
            if (l.PositionCount > 1 && !set.Leaves(l)) Push(new Sorted(Vec3.DistanceSquared(eye, l.Transform.Position), l));
        }
        SortFarFirst();
        float now = engine.Time.GameTime;
        for (int i = 0; i < _sortedCount; i++)
        {
            switch (_sorted[i].Item)
            {
                case ParticleEffect e:
                    ParticleGeometry.Build(e, _view, e.Blend == BlendMode.Additive ? _additive : _alpha);
                    break;
                case TrailRenderer t:
                    t.BuildGeometry(_view, t.Blend == BlendMode.Additive ? _additive : _alpha, now);
                    break;
                case LineRenderer l:
                    // Style is tested before Blend: a dashed line needs the dash texture, so it
                    // goes to _dashes whatever its blend mode.
                    l.BuildGeometry(_view, l.Style == LineStyle.Dashed ? _dashes : l.Blend == BlendMode.Additive ? _additive : _alpha);
                    break;
            }
            // Drops the reference, so the reused array does not keep a removed effect alive.
            _sorted[i] = default;
        }
        for (int i = 0; i < set.Texts.Count; i++)
        {
            WorldText t = set.Texts[i];
            // The culling sphere's radius is size times letter count: ten letters of size 0.5 give
            // 5. The text geometry is created when the first text passes this test, which is why
            // the batches below fall back to texture 0.
            if (t.Text.Length == 0 || !_frustum.Intersects(t.Transform.Position, t.Size * t.Text.Length)) continue;
            (_text ??= new TextGeometry(_log!)).Build(t, _view, t.AlwaysOnTop ? _lettersOnTop : _letters);
        }

        _sprites.Begin(_frame);
        Rlgl.DisableBackfaceCulling();
        Batch(_alpha, _alphaDraw, _textures.Atlas, additive: false);
        Batch(_dashes, _dashDraw, _textures.Dash, additive: false);
        Batch(_additive, _additiveDraw, _textures.Atlas, additive: true);
        Batch(_letters, _letterDraw, _text?.Texture ?? 0, additive: false);
        // These letters come last and without the depth test, so neither nearer geometry nor the
        // earlier batches can cover them.
        if (_lettersOnTop.IndexCount > 0)
        {
            Rlgl.DisableDepthTest();
            Batch(_lettersOnTop, _letterTopDraw, _text?.Texture ?? 0, additive: false, onTop: true);
            Rlgl.EnableDepthTest();
        }
        SpritePass.End();
        Rlgl.EnableBackfaceCulling();
    }

    private void Batch(DynamicMesh mesh, DynamicDraw draw, uint texture, bool additive, bool onTop = false)
    {
        // A false result skips both the draw count and the recording, which keeps the two in step.
        if (!_sprites.Batch(mesh, draw, texture, additive, _intoPicture)) return;
        DrawCalls++;
        Recorder?.Sprites(mesh, texture, additive, onTop);
    }

    /// <summary>A soft dark disc on the figure's ground under its hips, fainter as the hips rise away from it.</summary>
    private void BlobShadow(SkinnedMeshRenderer s, RenderSettings? settings)
    {
        (Vec3 hips, float radius) = s.WorldSphere();
        Vec3 ground = s.Transform.Position;
        float scale = radius / 1.4f;
        float height = hips.Y - ground.Y;
        // A radius of 1.4 gives scale 1: hips up to 0.95 above the ground leave the fade at 1,
        // 2.45 gives 0.5, and from 3.95 it is 0 and no quad is added.
        float fade = Math.Clamp(1 - (height - 0.95f * scale) / (3f * scale), 0, 1);
        if (fade <= 0) return;
        float half = 0.55f * scale;
        // The small lift keeps the disc from flickering against ground at the same height.
        var at = new Vec3(hips.X, ground.Y + 0.02f, hips.Z);
        (Vec2 uvMin, Vec2 uvMax) = SpriteAtlas.UvOf(ParticleSprite.Shadow);
        uint c = DynamicVertex.Pack(new Rgba(0.05f, 0.05f, 0.12f, (settings?.ShadowStrength ?? 0.6f) * 0.75f * fade));
        _alpha.AddQuad(at + new Vec3(-half, 0, -half), at + new Vec3(half, 0, -half), at + new Vec3(half, 0, half), at + new Vec3(-half, 0, half), uvMin, uvMax, c);
    }
}
