using Arcstar.Platform.UI;
using Raylib_cs;
using RlBlend = Raylib_cs.BlendMode;

namespace Arcstar.Platform.Rendering.Raylib;

internal sealed partial class SceneRenderer
{
    private readonly Dictionary<ModelView, Picture> _pictures = new(ReferenceEqualityComparer.Instance);
    private readonly List<ModelView> _gone = [];
    private bool _intoPicture;

    /// <summary>Views whose pictures were drawn in the last frame, for tests and the benchmark.</summary>
    public int PicturesDrawn { get; private set; }

    private sealed class Picture
    {
        public RenderTexture2D Target;
        public int Signature;
    }

    /// <summary>
    /// Draws the picture of every enabled model view that is out of date (its objects changed, something below it is
    /// animated, or its size on the window changed) into a texture of its own, which the UI then lays on. Runs after the
    /// 3D scene and before the UI; views off the window keep their last picture until they come back.
    /// </summary>
    public void DrawViews(Engine engine)
    {
        PicturesDrawn = 0;
        ForgetGoneViews();
        if (engine.FindSystem<ModelViews>() is not { Views.Count: > 0 } views || engine.FindSystem<UISystem>() is not { } ui) return;
        var window = UIRect.FromMinMax(Vec2.Zero, engine.Screen.Size);
        for (int i = 0; i < views.Views.Count; i++)
        {
            ModelView v = views.Views[i];
            if (!v.IsActiveAndEnabled || ui.ScreenRectOf(v.RectTransform) is not { } onScreen) continue;
            if (onScreen.Width < 1 || onScreen.Height < 1 || !Overlaps(onScreen, window)) continue;
            (int w, int h) = v.TextureSize(onScreen.Size);
            Picture p = PictureOf(v, w, h, out bool made);
            if (!made && !v.Animated && p.Signature == v.Signature) continue;
            DrawPicture(engine, v, p.Target, w, h);
            p.Signature = v.Signature;
            v.Picture = new ViewPicture(p.Target.Texture.Id, w, h);
            PicturesDrawn++;
        }
    }

    private static bool Overlaps(UIRect a, UIRect b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private Picture PictureOf(ModelView v, int w, int h, out bool made)
    {
        made = false;
        if (_pictures.TryGetValue(v, out Picture? p) && p.Target.Texture.Width == w && p.Target.Texture.Height == h) return p;
        if (p is not null) Raylib_cs.Raylib.UnloadRenderTexture(p.Target);
        p ??= new Picture();
        p.Target = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        Raylib_cs.Raylib.SetTextureFilter(p.Target.Texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(p.Target.Texture, TextureWrap.Clamp);
        _pictures[v] = p;
        made = true;
        return p;
    }

    private void DrawPicture(Engine engine, ModelView v, RenderTexture2D target, int w, int h)
    {
        (Matrix4x4 view, Matrix4x4 projection, DrawView facing) = v.CameraFor((float)w / h);
        _viewProj = view * projection;
        _frustum = new Frustum(_viewProj);
        _view = facing;
        _frame = new LitFrame(_viewProj, facing.Position, v.WorldLightDirection(), v.LightColor, v.Ambient, v.GroundAmbient,
            Rgba.Black, Vec2.Zero, 0.6f);
        _shadowsOn = false;

        Raylib_cs.Raylib.BeginTextureMode(target);
        Rgba b = v.Background;
        Raylib_cs.Raylib.ClearBackground(Convert.ToColor(new Rgba(b.R * b.A, b.G * b.A, b.B * b.A, b.A)));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Rlgl.DisableColorBlend();
        _intoPicture = true;
        // A picture is the UI's texture, not part of the scene's frame: the benchmark's recording leaves it out.
        IDrawRecorder? recorder = Recorder;
        Recorder = null;
        try
        {
            DrawSet set = DrawSet.Of(v);
            DrawOpaque(set);
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            DrawTransparentMeshes(set);
            DrawDynamic(engine, set, null, v.BlobShadows);
        }
        finally
        {
            _intoPicture = false;
            Recorder = recorder;
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Rlgl.ActiveTextureSlot(0);
            Rlgl.SetBlendMode(RlBlend.Alpha);
            Rlgl.EnableColorBlend();
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(CullBack);
            Rlgl.DisableDepthTest();
            Raylib_cs.Raylib.EndTextureMode();
            // Ending a target sets the whole window as the viewport; the UI draws in the game's area above the banner's strip.
            Rlgl.Viewport(0, _bottom, engine.Screen.Width, engine.Screen.Height);
        }
    }

    private void ForgetGoneViews()
    {
        _gone.Clear();
        foreach ((ModelView v, Picture p) in _pictures)
        {
            if (!v.IsDestroyed) continue;
            Raylib_cs.Raylib.UnloadRenderTexture(p.Target);
            _gone.Add(v);
        }
        foreach (ModelView v in _gone) _pictures.Remove(v);
    }

    private void DisposePictures()
    {
        foreach (Picture p in _pictures.Values) Raylib_cs.Raylib.UnloadRenderTexture(p.Target);
        _pictures.Clear();
    }
}
