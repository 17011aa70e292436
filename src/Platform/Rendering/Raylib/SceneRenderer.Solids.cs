using Raylib_cs;
using RlBlend = Raylib_cs.BlendMode;

namespace Arcstar.Platform.Rendering.Raylib;

internal sealed unsafe partial class SceneRenderer
{
    private void SetFrameUniforms(RenderSettings? settings, Camera camera, DirectionalLight? sun, Vec3 sunDir)
    {
        Program p = _lit;
        p.Set(p.Loc("viewProj"), _viewProj);
        p.Set(p.Loc("sunDir"), Vec3.Normalize(sunDir));
        Rgba light = sun is null ? new Rgba(0.9f, 0.9f, 0.85f) : sun.Color * sun.Intensity;
        p.Set3(p.Loc("sunColor"), light);
        p.Set3(p.Loc("skyAmbient"), settings?.Ambient ?? new Rgba(0.5f, 0.55f, 0.65f));
        p.Set3(p.Loc("groundAmbient"), settings?.GroundAmbient ?? new Rgba(0.36f, 0.33f, 0.3f));
        p.Set(p.Loc("viewPos"), camera.Transform.Position);
        p.Set3(p.Loc("fogColor"), settings?.FogColor ?? settings?.SkyHorizon ?? camera.Background);
        p.Set(p.Loc("fogRange"), new Vec2(settings?.FogStart ?? 0, settings?.FogEnd ?? 0));
        p.Set(p.Loc("shadowStrength"), settings?.ShadowStrength ?? 0.6f);
        if (_shadowsOn)
        {
            p.Set(p.Loc("lightViewProj"), _lightViewProj);
            p.Set(p.Loc("shadowTexel"), new Vec2(1f / _shadow!.Size));
            // Sample a little off the surface, about a texel, so that lit faces do not shadow themselves.
            p.Set(p.Loc("shadowNormalOffset"), 1.5f * _shadowTexel);
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_shadow.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
            p.Set(p.Loc("shadowMap"), ShadowSlot);
        }
    }

    private void DrawOpaque(RenderWorld world, RenderSettings? settings, Camera camera, DirectionalLight? sun, Vec3 sunDir)
    {
        Program p = _lit;
        p.Use();
        SetFrameUniforms(settings, camera, sun, sunDir);
        int model = p.Loc("model"), normal = p.Loc("normalMatrix"), skinned = p.Loc("skinned"), bones = p.Loc("bones");
        int tint = p.Loc("tint"), emission = p.Loc("emission"), unlit = p.Loc("unlit"), useShadows = p.Loc("useShadows");

        p.Set(skinned, 0);
        p.Set(model, Matrix4x4.Identity);
        p.Set(normal, Matrix4x4.Identity);
        p.Set(tint, Rgba.White);
        p.Set(emission, Vec3.Zero);
        p.Set(unlit, 0);
        foreach (StaticBatch b in world.Statics.List)
        {
            if (!_frustum.Intersects(b.Bounds.Center, b.Bounds.Radius)) continue;
            p.Set(useShadows, _shadowsOn && b.ReceiveShadows ? 1 : 0);
            GpuMeshes.Draw(_meshes.Get(b.Mesh));
            DrawCalls++;
        }

        foreach (MeshRenderer r in world.Meshes)
        {
            if (r.InBatch || r.Mesh is not { } mesh || r.Color.A < 0.999f || r.Material.Shader == ShaderKind.Bar) continue;
            if (!Visible(r, mesh)) continue;
            Matrix4x4 m = r.Transform.LocalToWorld;
            p.Set(model, m);
            p.Set(normal, NormalMatrix(m));
            p.Set(tint, r.Color);
            p.Set3(emission, r.Emission);
            p.Set(unlit, r.Material.Shader == ShaderKind.Unlit ? 1 : 0);
            p.Set(useShadows, _shadowsOn && r.ReceiveShadows ? 1 : 0);
            ApplyFloats(p, r);
            GpuMeshes.Draw(_meshes.Get(mesh));
            DrawCalls++;
        }

        p.Set(skinned, 1);
        p.Set(emission, Vec3.Zero);
        p.Set(unlit, 0);
        foreach (SkinnedMeshRenderer s in world.Skinned)
        {
            if (s.SharedMesh is not { } mesh) continue;
            (Vec3 c, float radius) = s.WorldSphere();
            if (!_frustum.Intersects(c, radius)) continue;
            if (!UploadBones(p, bones, s)) continue;
            p.Set(tint, s.Color);
            p.Set(useShadows, _shadowsOn && s.ReceiveShadows ? 1 : 0);
            GpuMeshes.Draw(_meshes.Get(mesh));
            DrawCalls++;
        }
    }

    private bool Visible(MeshRenderer r, Mesh mesh)
    {
        Vec3 scale = r.Transform.LossyScale;
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return _frustum.Intersects(r.Transform.TransformPoint(mesh.Bounds.Center), mesh.Bounds.Radius * s);
    }

    private static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        if (!Matrix4x4.Invert(m, out Matrix4x4 inv)) return Matrix4x4.Identity;
        Matrix4x4 n = Matrix4x4.Transpose(inv);
        n.M14 = n.M24 = n.M34 = 0;
        n.M41 = n.M42 = n.M43 = 0;
        return n;
    }

    /// <summary>The renderer's named floats (its property block over its material's defaults) for the shader that has them.</summary>
    private static void ApplyFloats(Program p, Renderer r)
    {
        foreach (KeyValuePair<string, float> f in r.Material.Table)
            p.Set(p.Loc(f.Key), r.GetFloat(f.Key));
        if (r.Block is { } block)
            for (int i = 0; i < block.Count; i++)
                p.Set(p.Loc(block.NameAt(i)), block.ValueAt(i));
    }

    private void DrawBars(RenderWorld world)
    {
        bool any = false;
        foreach (MeshRenderer r in world.Meshes)
        {
            if (r.Material.Shader != ShaderKind.Bar || r.Mesh is not { } mesh || !Visible(r, mesh)) continue;
            if (!any)
            {
                any = true;
                _bar.Use();
                _bar.Set(_bar.Loc("viewProj"), _viewProj);
                Rlgl.DisableBackfaceCulling();
            }
            _bar.Set(_bar.Loc("model"), r.Transform.LocalToWorld);
            _bar.Set(_bar.Loc("tint"), r.Color);
            ApplyFloats(_bar, r);
            GpuMeshes.Draw(_meshes.Get(mesh));
            DrawCalls++;
        }
        if (any) Rlgl.EnableBackfaceCulling();
    }

    private void DrawSky(RenderSettings? settings, Camera camera, Vec3 sunDir, DirectionalLight? sun)
    {
        Program p = _sky;
        p.Use();
        Matrix4x4.Invert(_viewProj, out Matrix4x4 inv);
        p.Set(p.Loc("inverseViewProj"), inv);
        p.Set(p.Loc("viewPos"), camera.Transform.Position);
        p.Set3(p.Loc("skyTop"), settings?.SkyTop ?? camera.Background);
        p.Set3(p.Loc("skyHorizon"), settings?.SkyHorizon ?? camera.Background);
        p.Set3(p.Loc("skyBottom"), settings?.SkyBottom ?? settings?.SkyHorizon ?? camera.Background);
        p.Set(p.Loc("sunDir"), Vec3.Normalize(sunDir));
        p.Set3(p.Loc("sunColor"), sun?.Color ?? Rgba.White);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        GpuMeshes.Draw(_skyQuad);
        DrawCalls++;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawTransparentMeshes(RenderWorld world, RenderSettings? settings, Camera camera, DirectionalLight? sun, Vec3 sunDir)
    {
        _sortedCount = 0;
        Vec3 eye = camera.Transform.Position;
        foreach (MeshRenderer r in world.Meshes)
        {
            if (r.InBatch || r.Mesh is not { } mesh || r.Color.A >= 0.999f || r.Material.Shader == ShaderKind.Bar || !Visible(r, mesh)) continue;
            Push(new Sorted(Vec3.DistanceSquared(eye, r.Transform.Position), r));
        }
        if (_sortedCount == 0) return;
        SortFarFirst();
        Rlgl.SetBlendMode(RlBlend.Alpha);
        Program p = _lit;
        p.Use();
        SetFrameUniforms(settings, camera, sun, sunDir);
        int model = p.Loc("model"), normal = p.Loc("normalMatrix");
        p.Set(p.Loc("skinned"), 0);
        for (int i = 0; i < _sortedCount; i++)
        {
            var r = (MeshRenderer)_sorted[i].Item;
            Matrix4x4 m = r.Transform.LocalToWorld;
            p.Set(model, m);
            p.Set(normal, NormalMatrix(m));
            p.Set(p.Loc("tint"), r.Color);
            p.Set3(p.Loc("emission"), r.Emission);
            p.Set(p.Loc("unlit"), r.Material.Shader == ShaderKind.Unlit ? 1 : 0);
            p.Set(p.Loc("useShadows"), _shadowsOn && r.ReceiveShadows ? 1 : 0);
            GpuMeshes.Draw(_meshes.Get(r.Mesh!));
            DrawCalls++;
            _sorted[i] = default;
        }
    }
}
