using Raylib_cs;
using RlBlend = Raylib_cs.BlendMode;

namespace Arcstar.Platform.Rendering.Raylib;

/// <summary>
/// Draws the 3D scene through the main camera. Per frame: the sun's shadow map (static merges, meshes, and the figures
/// when they cast into the map), the solid scene lit in one shader (merged statics, meshes, one draw per skinned figure
/// with its bone matrices), the bars, the sky behind everything, then the see-through things: blob shadows, see-through
/// meshes back to front, and the camera-facing geometry of particles, trails, lines and text, batched by texture and
/// blend mode. The projection shows world +x on the right; since that mirrors the picture, the front faces are the
/// clockwise ones.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int ShadowSlot = 1;
    private const int SpriteSlot = 2;

    private readonly GpuMeshes _meshes = new();
    private readonly Program _lit = new(ShaderSources.LitVertex, ShaderSources.LitFragment);
    private readonly Program _depth = new(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
    private readonly Program _bar = new(ShaderSources.BarVertex, ShaderSources.BarFragment);
    private readonly Program _dynamic = new(ShaderSources.DynamicVertex, ShaderSources.DynamicFragment);
    private readonly Program _sky = new(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
    private readonly Textures _textures = new();
    private TextGeometry? _text;
    private readonly GpuMesh _skyQuad;
    // Sized for a busy stage from the start, so that peaks of particles do not grow them frame after frame.
    private readonly DynamicMesh _alpha = new(16384), _additive = new(16384), _dashes = new(1024), _letters = new(2048), _lettersOnTop = new(2048);
    private readonly DynamicDraw _alphaDraw = new(), _additiveDraw = new(), _dashDraw = new(), _letterDraw = new(), _letterTopDraw = new();
    private readonly Matrix4x4[] _bones = new Matrix4x4[ShaderSources.MaxBones];
    private readonly List<Mesh> _batchMeshes = [];
    private int _batchGeneration = -1;
    private ShadowMap? _shadow;
    private Sorted[] _sorted = new Sorted[64];
    private int _sortedCount;

    private Matrix4x4 _viewProj;
    private Matrix4x4 _lightViewProj;
    private float _shadowTexel;
    private Frustum _frustum;
    private DrawView _view;
    private bool _shadowsOn;

    /// <summary>Draw calls issued in the last frame, for the benchmark.</summary>
    public int DrawCalls { get; private set; }

    // What the last frame drew, for the benchmark's bare loop to draw the same.
    internal DynamicMesh AlphaGeometry => _alpha;
    internal DynamicMesh AdditiveGeometry => _additive;
    internal DynamicMesh DashGeometry => _dashes;
    internal DynamicMesh TextGeometryOnTop => _lettersOnTop;
    internal uint FontTexture => _text?.Texture ?? 0;
    internal bool ShadowsDrawn => _shadowsOn;
    internal Matrix4x4 LightViewProj => _lightViewProj;
    internal float ShadowTexel => _shadowTexel;
    internal Matrix4x4 ViewProj => _viewProj;

    public SceneRenderer()
    {
        GpuVertex[] quad =
        [
            new() { Position = new Vec3(-1, -1, 0) }, new() { Position = new Vec3(1, -1, 0) },
            new() { Position = new Vec3(1, 1, 0) }, new() { Position = new Vec3(-1, 1, 0) },
        ];
        _skyQuad = GpuMeshes.Upload(quad, [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>
    /// Anti-aliases with FXAA, for a window made without multisampling (the game's): on the software renderer four
    /// samples a pixel cost several milliseconds a frame, the filter under one.
    /// </summary>
    public bool PostAntiAliasing { get; set; } = true;

    private Fxaa? _fxaa;

    public void Draw(Engine engine)
    {
        if (!PostAntiAliasing)
        {
            DrawScene(engine);
            return;
        }
        _fxaa ??= new Fxaa();
        _fxaa.Begin(engine.Screen.Width, engine.Screen.Height);
        DrawScene(engine);
        _fxaa.End();
        DrawCalls++;
    }

    private void DrawScene(Engine engine)
    {
        DrawCalls = 0;
        _text ??= new TextGeometry(engine.Log);
        RenderWorld world = engine.GetSystem<RenderWorld>();
        Camera? camera = world.MainCamera;
        RenderSettings? settings = world.Settings;
        int w = engine.Screen.Width, h = engine.Screen.Height;
        Rgba horizon = settings?.SkyHorizon ?? camera?.Background ?? new Rgba(0.8f, 0.9f, 1f);
        Raylib_cs.Raylib.ClearBackground(Convert.ToColor(horizon));
        if (camera is null)
            return;
        Rlgl.DrawRenderBatchActive();

        world.Statics.Update(world);
        if (world.Statics.Generation != _batchGeneration) ReplaceBatches(world);

        float aspect = engine.Screen.Aspect;
        _viewProj = camera.ViewMatrix * camera.ProjectionMatrix(aspect);
        _frustum = new Frustum(_viewProj);
        _view = DrawView.Of(camera);

        DirectionalLight? sun = world.Sun;
        Vec3 sunDir = sun?.Direction ?? Vec3.Normalize(new Vec3(-0.4f, -1f, 0.6f));
        _shadowsOn = (settings?.Shadows ?? true) && (sun?.CastsShadows ?? true);
        if (_shadowsOn)
        {
            int size = Math.Clamp(settings?.ShadowMapSize ?? 1024, 128, 4096);
            if (_shadow is null || _shadow.Size != size)
            {
                _shadow?.Dispose();
                _shadow = new ShadowMap(size);
            }
            _shadowsOn = _shadow.Ok;
        }

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Rlgl.DisableColorBlend();
        if (_shadowsOn)
        {
            (_lightViewProj, _shadowTexel) = ShadowFrustum.Fit(camera, aspect, sunDir, settings?.ShadowDistance ?? 45f, settings?.ShadowCasterHeight ?? 6f, _shadow!.Size);
            // The map is redrawn only when something in it could have changed: the light's view, the merged statics,
            // or a caster that moved, came or went. A still stage costs no shadow pass at all.
            long signature = ShadowSignature(world);
            bool figuresCast = (settings?.FigureShadows ?? FigureShadowMode.Blob) == FigureShadowMode.Map && world.Skinned.Count > 0;
            if (figuresCast || signature != _shadowSignature || _lightViewProj != _shadowLight)
            {
                DrawShadowMap(world, settings, w, h);
                _shadowSignature = signature;
                _shadowLight = _lightViewProj;
                ShadowPasses++;
                ShadowDrawnLastFrame = true;
            }
            else
            {
                ShadowDrawnLastFrame = false;
            }
        }

        DrawOpaque(world, settings, camera, sun, sunDir);
        DrawBars(world);
        DrawSky(settings, camera, sunDir, sun);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        DrawTransparentMeshes(world, settings, camera, sun, sunDir);
        DrawDynamic(engine, world, settings);

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.SetBlendMode(RlBlend.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
    }

    private long _shadowSignature = long.MinValue;
    private Matrix4x4 _shadowLight;

    /// <summary>Shadow-map passes drawn since the renderer was made, for the benchmark.</summary>
    public int ShadowPasses { get; private set; }

    /// <summary>Whether the last frame redrew the shadow map.</summary>
    internal bool ShadowDrawnLastFrame { get; private set; }

    private long ShadowSignature(RenderWorld world)
    {
        unchecked
        {
            long h = world.Statics.Generation * 1_000_003L + _shadow!.Size;
            foreach (MeshRenderer r in world.Meshes)
            {
                if (r.InBatch || !r.CastShadows || r.Mesh is null) continue;
                h = h * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r);
                h = h * 31 + r.Transform.Version;
                h = h * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r.Mesh);
            }
            return h;
        }
    }

    private void ReplaceBatches(RenderWorld world)
    {
        foreach (Mesh m in _batchMeshes) _meshes.Release(m);
        _batchMeshes.Clear();
        foreach (StaticBatch b in world.Statics.List) _batchMeshes.Add(b.Mesh);
        _batchGeneration = world.Statics.Generation;
    }

    private void DrawShadowMap(RenderWorld world, RenderSettings? settings, int w, int h)
    {
        _shadow!.Begin();
        _depth.Use();
        _depth.Set(_depth.Loc("viewProj"), _lightViewProj);
        int model = _depth.Loc("model"), skinned = _depth.Loc("skinned"), bones = _depth.Loc("bones");
        _depth.Set(skinned, 0);
        _depth.Set(model, Matrix4x4.Identity);
        foreach (StaticBatch b in world.Statics.List)
        {
            if (!b.CastShadows) continue;
            GpuMeshes.Draw(_meshes.Get(b.Mesh));
            DrawCalls++;
        }
        foreach (MeshRenderer r in world.Meshes)
        {
            if (r.InBatch || !r.CastShadows || r.Mesh is not { } mesh || r.Color.A < 0.999f || r.Material.Shader == ShaderKind.Bar) continue;
            _depth.Set(model, r.Transform.LocalToWorld);
            GpuMeshes.Draw(_meshes.Get(mesh));
            DrawCalls++;
        }
        if ((settings?.FigureShadows ?? FigureShadowMode.Blob) == FigureShadowMode.Map)
        {
            _depth.Set(skinned, 1);
            foreach (SkinnedMeshRenderer s in world.Skinned)
            {
                if (!s.CastShadows || s.SharedMesh is not { } mesh) continue;
                if (!UploadBones(_depth, bones, s)) continue;
                GpuMeshes.Draw(_meshes.Get(mesh));
                DrawCalls++;
            }
        }
        _shadow.End(w, h);
    }

    private bool UploadBones(Program p, int loc, SkinnedMeshRenderer s)
    {
        ReadOnlySpan<Matrix4x4> m = s.BoneMatrices();
        if (m.Length == 0 || m.Length > _bones.Length) return false;
        for (int i = 0; i < m.Length; i++) _bones[i] = Matrix4x4.Transpose(m[i]);
        p.SetTransposed(loc, _bones.AsSpan(0, m.Length));
        return true;
    }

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

    private void Push(Sorted s)
    {
        if (_sortedCount == _sorted.Length) Array.Resize(ref _sorted, _sorted.Length * 2);
        _sorted[_sortedCount++] = s;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _lit.Dispose();
        _depth.Dispose();
        _bar.Dispose();
        _dynamic.Dispose();
        _sky.Dispose();
        _textures.Dispose();
        _text?.Dispose();
        _shadow?.Dispose();
        _fxaa?.Dispose();
        _alphaDraw.Dispose();
        _additiveDraw.Dispose();
        _dashDraw.Dispose();
        _letterDraw.Dispose();
        _letterTopDraw.Dispose();
        Rlgl.UnloadVertexBuffer(_skyQuad.Vbo);
        Rlgl.UnloadVertexBuffer(_skyQuad.Ebo);
        Rlgl.UnloadVertexArray(_skyQuad.Vao);
    }

    private readonly record struct Sorted(float Distance, object Item);

    /// <summary>
    /// Orders the collected items from far to near. An insertion sort: the lists are short and mostly in last frame's
    /// order, and unlike the framework's sorts it allocates nothing.
    /// </summary>
    private void SortFarFirst()
    {
        for (int i = 1; i < _sortedCount; i++)
        {
            Sorted item = _sorted[i];
            int j = i - 1;
            while (j >= 0 && _sorted[j].Distance < item.Distance)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = item;
        }
    }
}
