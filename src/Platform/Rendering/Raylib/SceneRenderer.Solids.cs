/*
 * Draws the meshes of a view: opaque ones, health-style bars with a shader of their own, the sky,
 * and see-through ones. Opaque and see-through meshes share DrawLit and are split by alpha at
 * 0.999, so a mesh falls into one pass or the other. Visibility is tested with bounding spheres
 * against _frustum. The passes rely on _frame, _viewProj, _view and _frustum being set for the
 * current view, and on the caller for the depth mask.
 */
using Raylib_cs;

namespace Arcstar.Platform.Rendering.Raylib;

internal sealed partial class SceneRenderer
{
    private void DrawOpaque(in DrawSet set)
    {
        LitProgram lit = _lit;
        // Begin binds the shader, so it must come before the Solid and Skinned calls. Passing null
        // for the map, as happens for model pictures, turns shadow sampling off for every surface.
        lit.Begin(_frame, _shadowsOn ? _shadow : null, _lightViewProj, _shadowTexel);
        // The ground goes after what stands on it, which hides much of it: a hidden pixel that fails the depth test is
        // not shaded, where one drawn first is shaded and then painted over. (The figures come last, as the
        // benchmark's replay draws them.)
        DrawStatics(set, flat: false);

        for (int i = 0; i < set.Meshes.Count; i++)
        {
            MeshRenderer r = set.Meshes[i];
            // A mesh in a batch is already drawn by DrawStatics and would otherwise appear twice.
            if (r.InBatch || r.Mesh is not { } mesh || r.Color.A < 0.999f || r.Material.Shader == ShaderKind.Bar || set.Leaves(r)) continue;
            if (!Visible(r, mesh)) continue;
            DrawLit(r, mesh);
        }
        DrawStatics(set, flat: true);

        for (int i = 0; i < set.Skinned.Count; i++)
        {
            SkinnedMeshRenderer s = set.Skinned[i];
            if (s.SharedMesh is not { } mesh || set.Leaves(s)) continue;
            (Vec3 c, float radius) = s.WorldSphere();
            if (!_frustum.Intersects(c, radius)) continue;
            ReadOnlySpan<Matrix4x4> bones = TransposedBones(s);
            // A figure with no bones, or more than _bones holds, is not drawn.
            if (bones.IsEmpty) continue;
            lit.Skinned(bones, s.Color, s.ReceiveShadows);
            GpuMeshes.Draw(_meshes.Get(mesh));
            Recorder?.Skinned(mesh, bones, s.Color, s.ReceiveShadows);
            DrawCalls++;
        }
    }

    /// <summary>
    /// Called twice by DrawOpaque, with false and then true, so each batch is drawn in one of the
    /// two calls. A batch is culled as a whole and costs one draw.
    /// </summary>
    private void DrawStatics(in DrawSet set, bool flat)
    {
        foreach (StaticBatch b in set.Statics)
        {
            if (b.IsFlat != flat || !_frustum.Intersects(b.Bounds.Center, b.Bounds.Radius)) continue;
            _lit.Solid(Matrix4x4.Identity, Rgba.White, Rgba.Black, unlit: false, b.ReceiveShadows);
            GpuMeshes.Draw(_meshes.Get(b.Mesh));
            Recorder?.Solid(b.Mesh, Matrix4x4.Identity, Rgba.White, Rgba.Black, unlit: false, b.ReceiveShadows, blended: false, floats: null);
            DrawCalls++;
        }
    }

    private void DrawLit(MeshRenderer r, Mesh mesh)
    {
        // Pose and surface go in first, then the material's named floats, so a float that shares a
        // uniform's name wins.
        _lit.Solid(r.Transform.LocalToWorld, r.Color, r.Emission, r.Material.Shader == ShaderKind.Unlit, r.ReceiveShadows);
        ApplyFloats(_lit.Program, r);
        GpuMeshes.Draw(_meshes.Get(mesh));
        DrawCalls++;
        Recorder?.Solid(mesh, r.Transform.LocalToWorld, r.Color, r.Emission, r.Material.Shader == ShaderKind.Unlit, r.ReceiveShadows, blended: r.Color.A < 0.999f, r);
    }

    private bool Visible(MeshRenderer r, Mesh mesh) => Sees(_frustum, r, mesh);

    private static bool Sees(in Frustum frustum, MeshRenderer r, Mesh mesh)
    {
        Vec3 scale = r.Transform.LossyScale;
        // The largest axis keeps the sphere around the whole mesh: scale (1, -3, 2) with radius
        // 0.5 tests 1.5. Without Abs, a mirrored axis would be ignored or shrink the sphere.
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return frustum.Intersects(r.Transform.TransformPoint(mesh.Bounds.Center), mesh.Bounds.Radius * s);
    }

    /// <summary>The renderer's named floats (its property block over its material's defaults) for the shader that has them.</summary>
    private static void ApplyFloats(Program p, Renderer r)
    {
        // Names the shader lacks get location -1, which Set ignores, so a material may carry
        // floats meant for another shader.
        foreach (KeyValuePair<string, float> f in r.Material.Table)
            p.Set(p.Loc(f.Key), r.GetFloat(f.Key));
        // The block goes last so that its values win, and so that names missing from the
        // material's table are set too.
        if (r.Block is { } block)
            for (int i = 0; i < block.Count; i++)
                p.Set(p.Loc(block.NameAt(i)), block.ValueAt(i));
    }

    private void DrawBars(in DrawSet set)
    {
        bool any = false;
        for (int i = 0; i < set.Meshes.Count; i++)
        {
            MeshRenderer r = set.Meshes[i];
            if (r.Material.Shader != ShaderKind.Bar || r.Mesh is not { } mesh || set.Leaves(r) || !Visible(r, mesh)) continue;
            // The shader is bound and culling switched off at the first visible bar, so a view
            // without bars changes no state.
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
            Recorder?.Bar(mesh, r.Transform.LocalToWorld, r.Color, r);
            DrawCalls++;
        }
        if (any) Rlgl.EnableBackfaceCulling();
    }

    private void DrawSky(RenderSettings? settings, Camera camera, DirectionalLight? sun)
    {
        // Missing colours fall back in a chain: without settings, top, horizon and bottom all
        // become the camera's background, a flat sky.
        Rgba horizon = settings?.SkyHorizon ?? camera.Background;
        _sky.Draw(_frame, settings?.SkyTop ?? camera.Background, horizon, settings?.SkyBottom ?? horizon, sun?.Color ?? Rgba.White);
        DrawCalls++;
    }

    /// <summary>
    /// Blending needs what lies behind to be drawn already, hence the sort. Distance is measured to
    /// the transform's position, not to the nearest surface.
    /// </summary>
    private void DrawTransparentMeshes(in DrawSet set)
    {
        _sortedCount = 0;
        Vec3 eye = _view.Position;
        for (int i = 0; i < set.Meshes.Count; i++)
        {
            MeshRenderer r = set.Meshes[i];
            // The alpha test is the exact opposite of DrawOpaque's, so no mesh is drawn by both.
            if (r.InBatch || r.Mesh is not { } mesh || r.Color.A >= 0.999f || r.Material.Shader == ShaderKind.Bar || set.Leaves(r) || !Visible(r, mesh)) continue;
            Push(new Sorted(Vec3.DistanceSquared(eye, r.Transform.Position), r));
        }
        if (_sortedCount == 0) return;
        SortFarFirst();
        SpritePass.SetBlend(additive: false, _intoPicture);
        // Another shader may have been bound since the opaque pass, so the lit one is bound and
        // filled again.
        _lit.Begin(_frame, _shadowsOn ? _shadow : null, _lightViewProj, _shadowTexel);
        for (int i = 0; i < _sortedCount; i++)
        {
            // The cast and the non-null mesh hold because the count was reset above and the loop
            // pushes nothing but renderers that have a mesh.
            var r = (MeshRenderer)_sorted[i].Item;
            DrawLit(r, r.Mesh!);
            _sorted[i] = default;
        }
    }
}
