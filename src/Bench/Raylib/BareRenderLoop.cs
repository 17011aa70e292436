/*
 * Takes a snapshot of what the engine's renderer drew and replays it with direct rlgl calls, as a
 * lower bound to measure the engine against. Capture copies matrices, colours, sprite geometry and
 * frame settings, so it has to run after the scene has been rendered; the caller then calls Frame
 * repeatedly and Dispose at the end. Frame wraps Draw in anti-aliasing if the renderer used it,
 * and Draw poses the figures, then draws shadow map, solids, figures, sky and sprites in that
 * order. Camera, light and solids stay as captured; only the bones move with time.
 */
using Arcstar.Platform.Rendering;
using Arcstar.Platform.Rendering.Raylib;
using Raylib_cs;
using Convert = Arcstar.Platform.Rendering.Raylib.Convert;
using Mesh = Arcstar.Platform.Rendering.Mesh;
using RlBlend = Raylib_cs.BlendMode;
using Transform = Arcstar.Platform.Core.Transform;

namespace Arcstar.Bench.Raylib;

/// <summary>
/// The render benchmark's yardstick: the meshes an engine frame drew (merged statics, meshes, skinned figures, the
/// particle, trail and line geometry), captured once and then drawn every frame straight through rlgl, with the same
/// shaders and passes (shadow map, lit scene, sky, batched sprites) but none of the component layer: no scene graph,
/// no animator (the bones swing by a formula), no particle simulation, no batching logic.
/// </summary>
internal sealed class BareRenderLoop : IDisposable
{
    /// <summary>
    /// Values for Rlgl.SetCullFace. Draw culls front faces for its meshes and returns to back
    /// faces, raylib's default, when it is done.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly LitProgram _lit = new();
    private readonly Program _depth = new(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
    private readonly SpritePass _spritePass = new();
    private readonly SkyPass _sky = new();
    private readonly Textures _textures = new();
    private readonly GpuMeshes _meshes = new();
    private readonly List<Solid> _solids = [];
    private readonly List<Figure> _figures = [];
    private readonly List<(DynamicMesh Mesh, DynamicDraw Draw, uint Texture, bool Additive, bool OnTop)> _sprites = [];
    /// <summary>
    /// Scratch space refilled for each figure in turn, which limits a mesh to MaxBones bones.
    /// </summary>
    private readonly Matrix4x4[] _bones = new Matrix4x4[ShaderSources.MaxBones];
    private ShadowMap? _shadow;
    private Fxaa? _fxaa;
    private bool _shadowDrawn;
    private bool _redrawShadows;
    private FrameState _frame;

    private BareRenderLoop()
    {
    }

    public int Figures => _figures.Count;
    public int Solids => _solids.Count;

    private readonly record struct Solid(Mesh Mesh, Matrix4x4 World, Rgba Color, bool Casts, bool Receives);

    /// <summary>A figure's bones: parent index (−1: a fixed matrix above), rest local matrix, and the mesh's bone order.</summary>
    private sealed record Figure(Mesh Mesh, Rgba Color, int[] Parents, Matrix4x4[] Rest, Matrix4x4[] Base, float Phase)
    {
        /// <summary>
        /// Rewritten by Pose on every frame and read when the figure is drawn.
        /// </summary>
        public Matrix4x4[] World { get; } = new Matrix4x4[Parents.Length];
    }

    private readonly record struct FrameState(LitFrame Lit, Rgba SkyTop, Rgba SkyHorizon, Rgba SkyBottom, Rgba SkySun, bool Shadows,
        Matrix4x4 LightViewProj, float Texel, int MapSize);

    internal static BareRenderLoop Capture(Engine engine, SceneRenderer scene)
    {
        var loop = new BareRenderLoop();
        RenderWorld world = engine.GetSystem<RenderWorld>();
        // Merged batches are drawn with the identity matrix, as their vertices already hold world
        // positions.
        foreach (StaticBatch b in world.Statics.List)
            loop._solids.Add(new Solid(b.Mesh, Matrix4x4.Identity, Rgba.White, b.CastShadows, b.ReceiveShadows));
        // Renderers already merged into a batch are skipped, or they would be drawn twice. Only
        // lit, practically opaque meshes pass: a colour with alpha 0.5 is left out.
        foreach (MeshRenderer r in world.Meshes)
            if (!r.InBatch && r.Mesh is { } m && r.Material.Shader == ShaderKind.Lit && r.Color.A >= 0.999f)
                loop._solids.Add(new Solid(m, r.Transform.LocalToWorld, r.Color, r.CastShadows, r.ReceiveShadows));
        int phase = 0;
        foreach (SkinnedMeshRenderer s in world.Skinned)
        {
            if (s.SharedMesh is not { } mesh) continue;
            IReadOnlyList<Transform?> bones = s.Bones;
            int n = bones.Count;
            var parents = new int[n];
            var rest = new Matrix4x4[n];
            var baseM = new Matrix4x4[n];
            for (int i = 0; i < n; i++)
            {
                Transform? t = bones[i];
                // Stays -1 if the bone's parent is not in the list itself; Pose then hangs the
                // bone on its fixed base matrix. A chain of hips, spine and head, with the hips'
                // parent outside the list, gives -1, 0, 1.
                parents[i] = -1;
                // An empty bone slot follows the renderer's own transform.
                if (t is null)
                {
                    baseM[i] = s.Transform.LocalToWorld;
                    rest[i] = Matrix4x4.Identity;
                    continue;
                }
                for (int j = 0; j < n; j++)
                    if (bones[j] == t.Parent) parents[i] = j;
                // Row-vector order: scale first, then rotation. The translation is written in
                // afterwards, so neither of them affects it.
                Matrix4x4 local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation);
                local.Translation = t.LocalPosition;
                rest[i] = local;
                baseM[i] = t.Parent?.LocalToWorld ?? Matrix4x4.Identity;
            }
            // Successive figures get phases 0, 0.7, 1.4 and so on, so they do not swing in step.
            // Skipped renderers use up no phase.
            loop._figures.Add(new Figure(mesh, s.Color, parents, rest, baseM, phase++ * 0.7f));
        }
        // Draw blends the batches in the order they are added here, with the on-top text last.
        loop.AddSprites(scene.AlphaGeometry, loop._textures.Atlas, additive: false, onTop: false);
        loop.AddSprites(scene.DashGeometry, loop._textures.Dash, additive: false, onTop: false);
        loop.AddSprites(scene.AdditiveGeometry, loop._textures.Atlas, additive: true, onTop: false);
        loop.AddSprites(scene.TextGeometryOnTop, scene.FontTexture, additive: false, onTop: true);

        Camera cam = world.MainCamera ?? throw new InvalidOperationException("The scene has no camera.");
        RenderSettings? st = world.Settings;
        // Without render settings the sky takes the camera's background throughout, since the
        // bottom colour falls back to the horizon and the horizon to the background.
        Rgba horizon = st?.SkyHorizon ?? cam.Background;
        loop._frame = new FrameState(scene.Frame, st?.SkyTop ?? cam.Background, horizon, st?.SkyBottom ?? horizon, world.Sun?.Color ?? Rgba.White,
            scene.ShadowsDrawn, scene.LightViewProj, scene.ShadowTexel, st?.ShadowMapSize ?? 1024);
        if (loop._frame.Shadows) loop._shadow = new ShadowMap(loop._frame.MapSize);
        // True if the renderer redrew its shadow map in its last frame; Draw then does so every
        // frame, to carry the same load.
        loop._redrawShadows = scene.ShadowDrawnLastFrame;
        if (scene.PostAntiAliasing) loop._fxaa = new Fxaa();
        return loop;
    }

    private void AddSprites(DynamicMesh from, uint texture, bool additive, bool onTop)
    {
        // An empty mesh gets no entry, so it costs no draw call.
        if (from.IndexCount == 0) return;
        // The geometry is copied so that the capture does not change when the renderer refills its
        // own mesh.
        var copy = new DynamicMesh();
        copy.Reserve(from.VertexCount, from.IndexCount);
        foreach (DynamicVertex v in from.Vertices) copy.AddVertex(v.Position, v.Uv, v.Color);
        ReadOnlySpan<ushort> idx = from.Indices;
        // Indices come in threes, one triangle each: a quad's six indices make two. A count that
        // is no multiple of three would read past the end.
        for (int i = 0; i < idx.Length; i += 3) copy.AddTriangle(idx[i], idx[i + 1], idx[i + 2]);
        _sprites.Add((copy, new DynamicDraw(), texture, additive, onTop));
    }

    /// <summary>One frame of the same drawing (through the same anti-aliasing), inside the caller's BeginDrawing and EndDrawing.</summary>
    public void Frame(float time, int width, int height)
    {
        if (_fxaa is null)
        {
            Draw(time);
            return;
        }
        _fxaa.Begin(width, height);
        Draw(time);
        _fxaa.End();
    }

    private void Draw(float time)
    {
        FrameState f = _frame;
        Raylib_cs.Raylib.ClearBackground(Convert.ToColor(f.SkyHorizon));
        // Flushes what raylib has batched so far, before the state changes below can affect it.
        Rlgl.DrawRenderBatchActive();
        foreach (Figure fig in _figures) Pose(fig, time);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Rlgl.DisableColorBlend();
        // If redrawing is off, the map is filled on the first frame and reused from then on, which
        // works because the solids never move.
        if (_shadow is not null && (_redrawShadows || !_shadowDrawn))
        {
            // As often as the engine's renderer drew it: every frame while a caster moves, else once.
            _shadowDrawn = true;
            _shadow.Begin();
            _depth.Use();
            _depth.Set(_depth.Loc("viewProj"), f.LightViewProj);
            // Only solids are drawn into the shadow map, so skinning stays off for the whole pass;
            // the figures cast no shadow here.
            _depth.Set(_depth.Loc("skinned"), 0);
            foreach (Solid s in _solids)
            {
                if (!s.Casts) continue;
                _depth.Set(_depth.Loc("model"), s.World);
                GpuMeshes.Draw(_meshes.Get(s.Mesh));
            }
            _shadow.End(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), 0);
        }

        _lit.Begin(f.Lit, _shadow, f.LightViewProj, f.Texel);
        foreach (Solid s in _solids)
        {
            _lit.Solid(s.World, s.Color, Rgba.Black, unlit: false, s.Receives);
            GpuMeshes.Draw(_meshes.Get(s.Mesh));
        }
        foreach (Figure fig in _figures)
        {
            // Only as many bones as the mesh names are uploaded, so the renderer's bone list must
            // be at least that long.
            int n = fig.Mesh.BoneNames!.Length;
            // Transposed into the scratch array for the shader, while fig.World keeps the
            // row-vector form that Pose works in.
            for (int i = 0; i < n; i++) _bones[i] = Matrix4x4.Transpose(fig.World[i]);
            _lit.Skinned(_bones.AsSpan(0, n), fig.Color, receivesShadows: true);
            GpuMeshes.Draw(_meshes.Get(fig.Mesh));
        }

        // Comes after the opaque meshes but before the sprites, which have to blend over it.
        _sky.Draw(f.Lit, f.SkyTop, f.SkyHorizon, f.SkyBottom, f.SkySun);

        Rlgl.EnableColorBlend();
        // Sprites are still tested against the depth of the solids but write none, so they do not
        // cut each other out. With culling off they show from both sides.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _spritePass.Begin(f.Lit);
        foreach ((DynamicMesh mesh, DynamicDraw draw, uint texture, bool additive, bool onTop) in _sprites)
        {
            // On-top batches ignore depth; the test is restored at once for the batches that
            // follow.
            if (onTop) Rlgl.DisableDepthTest();
            _spritePass.Batch(mesh, draw, texture, additive, intoPicture: false);
            if (onTop) Rlgl.EnableDepthTest();
        }
        SpritePass.End();

        // Puts back the state raylib's own 2D drawing expects, since the caller may draw more
        // before EndDrawing.
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.SetBlendMode(RlBlend.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
    }

    private static void Pose(Figure fig, float time)
    {
        // Goes up the list once, so a bone's parent must have a lower index; otherwise the child
        // would use the parent's matrix from the previous pose.
        for (int i = 0; i < fig.Parents.Length; i++)
        {
            // Swings at most 0.25 radians, about 14 degrees, either way. Adding the index offsets
            // each bone from the next: at time 0 and phase 0, bone 1 gets sin(1) * 0.25, about
            // 0.21.
            Matrix4x4 swing = Matrix4x4.CreateRotationX(MathF.Sin(time * 6 + fig.Phase + i) * 0.25f);
            // The swing comes first in row-vector order, so the bone turns about its own origin
            // before its rest pose places it.
            Matrix4x4 local = swing * fig.Rest[i];
            int parent = fig.Parents[i];
            fig.World[i] = local * (parent >= 0 ? fig.World[parent] : fig.Base[i]);
        }
    }

    /// <summary>
    /// Frees what the loop created. The meshes in the solids and figures belong to the captured
    /// scene and are left alone; the shadow map and anti-aliasing exist only if the capture needed
    /// them.
    /// </summary>
    public void Dispose()
    {
        _lit.Dispose();
        _depth.Dispose();
        _spritePass.Dispose();
        _sky.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
        _shadow?.Dispose();
        _fxaa?.Dispose();
        foreach ((_, DynamicDraw draw, _, _, _) in _sprites) draw.Dispose();
    }
}
