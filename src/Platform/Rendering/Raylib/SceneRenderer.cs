using Arcstar.Platform.Effects;
using Arcstar.Platform.UI;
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
internal sealed partial class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GpuMeshes _meshes = new();
    private readonly LitProgram _lit = new();
    private readonly Program _depth = new(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
    private readonly Program _bar = new(ShaderSources.BarVertex, ShaderSources.BarFragment);
    private readonly SpritePass _sprites = new();
    private readonly SkyPass _sky = new();
    private readonly Textures _textures = new();
    // Made at the first world text: loading the font is the most expensive thing a first frame could do.
    private TextGeometry? _text;
    private Logger? _log;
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
    private LitFrame _frame;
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
    internal LitFrame Frame => _frame;
    internal GpuMeshes Meshes => _meshes;
    internal ShadowMap? Shadow => _shadow;
    internal Fxaa? PostFilter => _fxaa;

    /// <summary>
    /// Anti-aliases with FXAA, for a window made without multisampling (the game's): on the software renderer four
    /// samples a pixel cost several milliseconds a frame, the filter under one.
    /// </summary>
    public bool PostAntiAliasing { get; set; } = true;

    private Fxaa? _fxaa;
    private int _bottom;

    /// <summary>Told every draw, for the level benchmark; null in the game.</summary>
    internal IDrawRecorder? Recorder { get; set; }

    /// <summary>Draws the scene into the game's area of the window, which starts above the strip kept for a banner.</summary>
    public void Draw(Engine engine)
    {
        Recorder?.BeginScene();
        _bottom = engine.Screen.BottomInset;
        if (!PostAntiAliasing)
        {
            DrawScene(engine);
            return;
        }
        _fxaa ??= new Fxaa();
        _fxaa.Begin(engine.Screen.Width, engine.Screen.Height);
        DrawScene(engine);
        _fxaa.End(_bottom);
        DrawCalls++;
    }

    private void DrawScene(Engine engine)
    {
        DrawCalls = 0;
        _log = engine.Log;
        RenderWorld world = engine.GetSystem<RenderWorld>();
        Camera? camera = world.MainCamera;
        RenderSettings? settings = world.Settings;
        int w = engine.Screen.Width, h = engine.Screen.Height;
        Rgba horizon = settings?.SkyHorizon ?? camera?.Background ?? new Rgba(0.8f, 0.9f, 1f);
        Raylib_cs.Raylib.ClearBackground(Convert.ToColor(horizon));
        if (camera is null)
        {
            Recorder?.SceneView(new RecordedView { Clear = horizon, PostAntiAliasing = PostAntiAliasing, Bottom = _bottom });
            return;
        }
        Rlgl.DrawRenderBatchActive();

        world.Statics.Update(world);
        bool replaced = world.Statics.Generation != _batchGeneration;
        if (replaced) ReplaceBatches(world);
        var set = DrawSet.Of(world, engine.FindSystem<ParticleWorld>(), engine.FindSystem<ModelViews>());

        float aspect = engine.Screen.Aspect;
        _viewProj = camera.ViewMatrix * camera.ProjectionMatrix(aspect);
        _frustum = new Frustum(_viewProj);
        _view = DrawView.Of(camera);

        DirectionalLight? sun = world.Sun;
        Vec3 sunDir = sun?.Direction ?? Vec3.Normalize(new Vec3(-0.4f, -1f, 0.6f));
        _frame = LitFrame.Of(settings, camera, sun, sunDir, _viewProj);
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
            // The still casters are drawn from the sun only when the merged statics or the light's view change; the
            // sampled map is redrawn (a copy of theirs and the moving casters over it) only when something moving in
            // it moved, came or went. A still stage costs no shadow pass at all.
            bool still = world.Statics.Generation != _stillGeneration || _lightViewProj != _shadowLight || _shadow != _stillMap;
            if (still)
            {
                DrawStillShadows(set, w, h);
                (_stillGeneration, _shadowLight, _stillMap) = (world.Statics.Generation, _lightViewProj, _shadow);
            }
            long signature = ShadowSignature(set);
            bool figuresCast = (settings?.FigureShadows ?? FigureShadowMode.Blob) == FigureShadowMode.Map && world.Skinned.Count > 0;
            ShadowDrawnLastFrame = still || figuresCast || signature != _shadowSignature;
            if (ShadowDrawnLastFrame)
            {
                DrawMovingShadows(set, settings, w, h);
                _shadowSignature = signature;
                ShadowPasses++;
            }
        }

        DrawOpaque(set);
        DrawBars(set);
        DrawSky(settings, camera, sun);
        Recorder?.SceneView(new RecordedView(horizon, true, _frame, settings?.SkyTop ?? camera.Background, horizon, settings?.SkyBottom ?? horizon,
            sun?.Color ?? Rgba.White, _shadowsOn, _shadow?.Size ?? 0, _lightViewProj, _shadowTexel, PostAntiAliasing, _bottom));
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        DrawTransparentMeshes(set);
        DrawDynamic(engine, set, settings, (settings?.FigureShadows ?? FigureShadowMode.Blob) == FigureShadowMode.Blob);
        RestoreState();
        // New merges mean a new scene or stage: what the old ones held in the driver is free now that the new are up.
        if (replaced) NativeHeap.ReturnFreePagesSoon();
    }

    /// <summary>Leaves rlgl as raylib's own drawing expects it after the 3D passes (the UI and raylib's shapes draw next).</summary>
    internal static void RestoreState()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.SetBlendMode(RlBlend.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
    }

    private void ReplaceBatches(RenderWorld world)
    {
        // Merges that were not rebuilt keep their uploaded copies.
        foreach (Mesh m in _batchMeshes)
            if (!Merged(world.Statics.List, m)) _meshes.Release(m);
        _batchMeshes.Clear();
        foreach (StaticBatch b in world.Statics.List) _batchMeshes.Add(b.Mesh);
        _batchGeneration = world.Statics.Generation;
    }

    private static bool Merged(List<StaticBatch> batches, Mesh m)
    {
        foreach (StaticBatch b in batches)
            if (b.Mesh == m) return true;
        return false;
    }

    private void Push(Sorted s)
    {
        if (_sortedCount == _sorted.Length) Array.Resize(ref _sorted, _sorted.Length * 2);
        _sorted[_sortedCount++] = s;
    }

    public void Dispose()
    {
        DisposePictures();
        _meshes.Dispose();
        _lit.Dispose();
        _depth.Dispose();
        _bar.Dispose();
        _sprites.Dispose();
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
