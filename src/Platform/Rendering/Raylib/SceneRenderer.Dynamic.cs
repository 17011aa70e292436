using Arcstar.Platform.Effects;
using Raylib_cs;

namespace Arcstar.Platform.Rendering.Raylib;

internal sealed partial class SceneRenderer
{
    /// <summary>Blob shadows, then particles, trails and lines far to near, then text: a few batched draws.</summary>
    private void DrawDynamic(Engine engine, RenderWorld world, RenderSettings? settings)
    {
        _alpha.Clear();
        _additive.Clear();
        _dashes.Clear();
        _letters.Clear();
        _lettersOnTop.Clear();

        if ((settings?.FigureShadows ?? FigureShadowMode.Blob) == FigureShadowMode.Blob)
            foreach (SkinnedMeshRenderer s in world.Skinned)
                if (s.CastShadows) BlobShadow(s, settings);

        _sortedCount = 0;
        Vec3 eye = _view.Position;
        if (engine.FindSystem<ParticleWorld>() is { } particles)
        {
            foreach (ParticleEffect e in particles.Effects)
            {
                if (e.ParticleCount == 0 || !e.IsActiveAndEnabled) continue;
                Push(new Sorted(Vec3.DistanceSquared(eye, e.Transform.Position), e));
            }
        }
        foreach (TrailRenderer t in world.Trails)
            if (t.PointCount > 0) Push(new Sorted(Vec3.DistanceSquared(eye, t.Transform.Position), t));
        foreach (LineRenderer l in world.Lines)
            if (l.PositionCount > 1) Push(new Sorted(Vec3.DistanceSquared(eye, l.Transform.Position), l));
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
                    l.BuildGeometry(_view, l.Style == LineStyle.Dashed ? _dashes : l.Blend == BlendMode.Additive ? _additive : _alpha);
                    break;
            }
            _sorted[i] = default;
        }
        foreach (WorldText t in world.Texts)
        {
            if (t.Text.Length == 0 || !_frustum.Intersects(t.Transform.Position, t.Size * t.Text.Length)) continue;
            (_text ??= new TextGeometry(_log!)).Build(t, _view, t.AlwaysOnTop ? _lettersOnTop : _letters);
        }

        _sprites.Begin(_frame);
        Rlgl.DisableBackfaceCulling();
        Batch(_alpha, _alphaDraw, _textures.Atlas, additive: false);
        Batch(_dashes, _dashDraw, _textures.Dash, additive: false);
        Batch(_additive, _additiveDraw, _textures.Atlas, additive: true);
        Batch(_letters, _letterDraw, _text?.Texture ?? 0, additive: false);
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
        if (!_sprites.Batch(mesh, draw, texture, additive)) return;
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
        float fade = Math.Clamp(1 - (height - 0.95f * scale) / (3f * scale), 0, 1);
        if (fade <= 0) return;
        float half = 0.55f * scale;
        var at = new Vec3(hips.X, ground.Y + 0.02f, hips.Z);
        (Vec2 uvMin, Vec2 uvMax) = SpriteAtlas.UvOf(ParticleSprite.Shadow);
        uint c = DynamicVertex.Pack(new Rgba(0.05f, 0.05f, 0.12f, (settings?.ShadowStrength ?? 0.6f) * 0.75f * fade));
        _alpha.AddQuad(at + new Vec3(-half, 0, -half), at + new Vec3(half, 0, -half), at + new Vec3(half, 0, half), at + new Vec3(-half, 0, half), uvMin, uvMax, c);
    }
}
