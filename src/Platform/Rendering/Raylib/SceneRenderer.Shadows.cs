/*
 * Fills the shadow map in two passes, one for static batches and one for moving meshes and
 * figures, both seen through _lightViewProj. Each pass opens its part of _shadow, lets
 * BeginCasters bind the depth shader, draws the casters and closes with End. ShadowSignature
 * condenses the moving meshes into one number that can be compared between frames. TransposedBones
 * also serves the lit pass, and its result lives in the shared _bones array.
 */
namespace Arcstar.Platform.Rendering.Raylib;

internal sealed partial class SceneRenderer
{
    private long _shadowSignature = long.MinValue;
    private Matrix4x4 _shadowLight;
    private int _stillGeneration = -1;
    private ShadowMap? _stillMap;

    /// <summary>Shadow-map passes drawn since the renderer was made, for the benchmark.</summary>
    public int ShadowPasses { get; private set; }

    /// <summary>Whether the last frame redrew the shadow map.</summary>
    internal bool ShadowDrawnLastFrame { get; private set; }

    /// <summary>A hash of the moving casters: which they are, their poses and meshes.</summary>
    private static long ShadowSignature(in DrawSet set)
    {
        // Overflow simply wraps. An empty set gives 17, and each caster mixes in three values, so
        // the order of the list matters as well. Skinned figures do not enter the hash.
        unchecked
        {
            long h = 17;
            for (int i = 0; i < set.Meshes.Count; i++)
            {
                MeshRenderer r = set.Meshes[i];
                if (r.InBatch || !r.CastShadows || r.Mesh is null || set.Leaves(r)) continue;
                // The identity hash tells objects apart even if their type defines its own
                // equality.
                h = h * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r);
                h = h * 31 + r.Transform.Version;
                h = h * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r.Mesh);
            }
            return h;
        }
    }

    /// <summary>
    /// Requires _shadow to exist. Batches are drawn with an identity model matrix, so their
    /// vertices count as world positions and the matrix is set once for them all.
    /// </summary>
    private void DrawStillShadows(in DrawSet set, int w, int h)
    {
        _shadow!.BeginStill();
        Recorder?.ShadowPass(still: true);
        // Culling uses the light's frustum, not the camera's, because a caster outside the picture
        // can still throw its shadow into it.
        var sees = new Frustum(_lightViewProj);
        BeginCasters(out int model, out _, out _);
        _depth.Set(model, Matrix4x4.Identity);
        foreach (StaticBatch b in set.Statics)
        {
            if (!b.CastShadows || !sees.Intersects(b.Bounds.Center, b.Bounds.Radius)) continue;
            GpuMeshes.Draw(_meshes.Get(b.Mesh));
            Recorder?.ShadowCaster(b.Mesh, Matrix4x4.Identity, []);
            DrawCalls++;
        }
        _shadow.End(w, h, _bottom);
    }

    private void DrawMovingShadows(in DrawSet set, RenderSettings? settings, int w, int h)
    {
        _shadow!.BeginMoving();
        Recorder?.ShadowPass(still: false);
        var sees = new Frustum(_lightViewProj);
        BeginCasters(out int model, out int skinned, out int bones);
        for (int i = 0; i < set.Meshes.Count; i++)
        {
            MeshRenderer r = set.Meshes[i];
            // Batched meshes belong to the still pass. See-through meshes (alpha below 0.999) and
            // bars cast nothing here.
            if (r.InBatch || !r.CastShadows || r.Mesh is not { } mesh || r.Color.A < 0.999f || r.Material.Shader == ShaderKind.Bar || set.Leaves(r)) continue;
            if (!Sees(sees, r, mesh)) continue;
            _depth.Set(model, r.Transform.LocalToWorld);
            GpuMeshes.Draw(_meshes.Get(mesh));
            Recorder?.ShadowCaster(mesh, r.Transform.LocalToWorld, []);
            DrawCalls++;
        }
        // Without settings the mode counts as Blob, so figures stay out of the map.
        if ((settings?.FigureShadows ?? FigureShadowMode.Blob) == FigureShadowMode.Map)
        {
            // Rigid meshes must all be drawn before this switch, since the flag stays on for the
            // rest of the pass.
            _depth.Set(skinned, 1);
            for (int i = 0; i < set.Skinned.Count; i++)
            {
                SkinnedMeshRenderer s = set.Skinned[i];
                if (!s.CastShadows || s.SharedMesh is not { } mesh || set.Leaves(s)) continue;
                ReadOnlySpan<Matrix4x4> m = TransposedBones(s);
                if (m.IsEmpty) continue;
                _depth.SetTransposed(bones, m);
                GpuMeshes.Draw(_meshes.Get(mesh));
                Recorder?.ShadowCaster(mesh, Matrix4x4.Identity, m);
                DrawCalls++;
            }
        }
        _shadow.End(w, h, _bottom);
    }

    private void BeginCasters(out int model, out int skinned, out int bones)
    {
        // The shader has to be bound first, because uniforms are written to the program in use.
        _depth.Use();
        _depth.Set(_depth.Loc("viewProj"), _lightViewProj);
        (model, skinned, bones) = (_depth.Loc("model"), _depth.Loc("skinned"), _depth.Loc("bones"));
        // The program may still hold 1 from the figures of an earlier pass, which would make rigid
        // meshes use bones.
        _depth.Set(skinned, 0);
    }

    /// <summary>The figure's bone matrices in raylib's convention, or none when it has more than the shader takes.</summary>
    private ReadOnlySpan<Matrix4x4> TransposedBones(SkinnedMeshRenderer s)
    {
        // The span returned is a window onto _bones, so the next call overwrites it: upload and
        // draw one figure before asking for another.
        ReadOnlySpan<Matrix4x4> m = s.BoneMatrices();
        if (m.Length == 0 || m.Length > _bones.Length) return [];
        for (int i = 0; i < m.Length; i++) _bones[i] = Matrix4x4.Transpose(m[i]);
        return _bones.AsSpan(0, m.Length);
    }
}
