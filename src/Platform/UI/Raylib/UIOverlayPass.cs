using Arcstar.Platform.Hosting;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Arcstar.Platform.UI.Raylib;

/// <summary>
/// Draws the UI over the 3D scene: the world-space texts first, then each canvas in order, every object in hierarchy
/// order with its images and texts. Everything is submitted as textured triangles through the object's matrix, so a
/// tween that moves, turns or scales an object moves its drawing too. Resources are made on first use in a window.
/// </summary>
internal sealed unsafe partial class UIOverlayPass : IOverlayPass, IDisposable
{
    private readonly List<UIVertex> _triangles = new(256);
    private readonly SpriteTextures _sprites = new();
    private FontCache? _fonts;
    private int _clip = -1;
    private float _screenHeight;
    private Rendering.Raylib.IDrawRecorder? _recorder;

    public int Order => 100;

    public void Draw(Engine engine)
    {
        if (engine.FindSystem<UISystem>() is not { } ui) return;
        _fonts ??= new FontCache(engine.Log);
        _fonts.Collect();
        _screenHeight = engine.Screen.Height;
        _recorder = engine.FindSystem<OverlayPasses>()?.Recorder;
        _recorder?.BeginUi(engine.Screen.Width, engine.Screen.Height);

        // Whatever drew before (the 3D scene) may have left other matrices: the UI draws in window pixels.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, engine.Screen.Width, engine.Screen.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();

        PrepareSprites(ui);
        UITree tree = ui.LayOut();
        _clip = -1;
        foreach (UIElement e in tree.Elements)
        {
            if (e.Alpha <= 0) continue;
            SetClip(e.Clip, tree);
            IReadOnlyList<Component> components = e.Object.Components;
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                if (c is Image { IsActiveAndEnabled: true } image)
                    DrawImage(image, e);
                else if (c is ModelView { IsActiveAndEnabled: true } view)
                    DrawPicture(view, e);
                else if (c is Text { IsActiveAndEnabled: true } text)
                    DrawText(TextStyle.Of(text), e.Rect, e.ToScreen, Colour(text, e.Alpha));
            }
        }
        SetClip(-1, tree);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawImage(Image image, UIElement e)
    {
        Rgba colour = Colour(image, e.Alpha);
        if (colour.A <= 0.002f) return;
        _triangles.Clear();
        ImageGeometry.Build(image, e.Rect, _triangles);
        if (_triangles.Count == 0) return;
        uint texture = Rlgl.GetTextureIdDefault();
        if (image.Sprite is { } sprite)
            texture = _sprites.Get(sprite, SpriteTextures.SizeFor(SpritePixels(image, sprite, e.Rect, PixelScale(e.ToScreen)))).Id;
        Submit(_triangles, e.ToScreen, texture, Convert(colour), flipV: true, Vec2.Zero);
    }

    /// <summary>The pixels across that a sprite is drawn at, for an image's rectangle at <paramref name="scale"/> pixels a unit.</summary>
    private static float SpritePixels(Image image, Sprite sprite, UIRect rect, float scale)
    {
        if (image.Type == ImageType.Sliced && sprite.SliceFraction > 0)
            return MathF.Min(image.SliceBorder, MathF.Min(rect.Width, rect.Height) / 2) * scale / sprite.SliceFraction;
        return (image.PreserveAspect ? MathF.Min(rect.Width, rect.Height) : MathF.Max(rect.Width, rect.Height)) * scale;
    }

    /// <summary>
    /// A model view's picture over its rectangle. Its colours are premultiplied by their coverage (see the drawer), so it
    /// is laid on with the premultiplied blend, and its tint is premultiplied too.
    /// </summary>
    private void DrawPicture(ModelView view, UIElement e)
    {
        if (!view.Picture.Ready || e.Rect.Width <= 0 || e.Rect.Height <= 0) return;
        Rgba c = Colour(view, e.Alpha);
        if (c.A <= 0.002f) return;
        _triangles.Clear();
        UIRect r = e.Rect;
        var a = new UIVertex(r.Min, Vec2.Zero);
        var b = new UIVertex(new Vec2(r.Max.X, r.Min.Y), Vec2.UnitX);
        var d = new UIVertex(r.Max, Vec2.One);
        var f = new UIVertex(new Vec2(r.Min.X, r.Max.Y), Vec2.UnitY);
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(d);
        _triangles.Add(a);
        _triangles.Add(d);
        _triangles.Add(f);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        // Render targets keep their rows bottom up, as the UI's coordinates run.
        Submit(_triangles, e.ToScreen, view.Picture.Texture, Convert(new Rgba(c.R * c.A, c.G * c.A, c.B * c.A, c.A)), flipV: false, Vec2.Zero);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    /// <summary>The graphic's colour, tinted by its control's state and faded by its groups.</summary>
    private static Rgba Colour(Graphic g, float alpha)
    {
        Rgba c = g.Color;
        if (g.Tinter is { } s && s.Exists() && s.TargetGraphic == g && s.Object.ActiveInHierarchy)
            c *= s.Tint;
        return new Rgba(c.R, c.G, c.B, c.A * alpha);
    }

    /// <summary>Pixels per unit of the object's own space (the larger of its two axes).</summary>
    private static float PixelScale(Matrix4x4 m) =>
        MathF.Max(new Vec2(m.M11, m.M12).Length(), new Vec2(m.M21, m.M22).Length());

    /// <summary>
    /// Sends triangles as raylib quads with a repeated last corner: raylib batches quads, and starting a batch of
    /// another kind would drop the texture.
    /// </summary>
    private void Submit(List<UIVertex> triangles, Matrix4x4 m, uint texture, RlColor colour, bool flipV, Vec2 offset)
    {
        const int TrianglesPerBatch = 1024;
        for (int done = 0; done < triangles.Count; done += 3 * TrianglesPerBatch)
        {
            int end = Math.Min(triangles.Count, done + 3 * TrianglesPerBatch);
            Rlgl.CheckRenderBatchLimit((end - done) / 3 * 4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
            _recorder?.UiQuads(texture, (uint)(colour.R | colour.G << 8 | colour.B << 16 | colour.A << 24));
            for (int i = done; i + 2 < end; i += 3)
            {
                Vertex(triangles[i], m, flipV, offset);
                Vertex(triangles[i + 1], m, flipV, offset);
                Vertex(triangles[i + 2], m, flipV, offset);
                Vertex(triangles[i + 2], m, flipV, offset);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private void Vertex(UIVertex v, Matrix4x4 m, bool flipV, Vec2 offset)
    {
        Vec2 p = UITree.Apply(v.Position + offset, m);
        float uvY = flipV ? 1 - v.Uv.Y : v.Uv.Y;
        Rlgl.TexCoord2f(v.Uv.X, uvY);
        Rlgl.Vertex2f(p.X, _screenHeight - p.Y);
        _recorder?.UiVertex(p.X, _screenHeight - p.Y, v.Uv.X, uvY);
    }

    private void SetClip(int clip, UITree tree)
    {
        if (clip == _clip) return;
        _clip = clip;
        if (clip < 0)
        {
            Raylib_cs.Raylib.EndScissorMode();
            _recorder?.UiClip(0, 0, -1, -1);
            return;
        }
        UIRect r = tree.Clips[clip];
        int x = (int)MathF.Floor(r.Min.X), top = (int)MathF.Floor(_screenHeight - r.Max.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.Max.X) - x), h = Math.Max(0, (int)MathF.Ceiling(_screenHeight - r.Min.Y) - top);
        Raylib_cs.Raylib.BeginScissorMode(x, top, w, h);
        _recorder?.UiClip(x, top, w, h);
    }

    private static RlColor Convert(Rgba c) => Rendering.Raylib.Convert.ToColor(c);

    public void Dispose()
    {
        _sprites.Dispose();
        _fonts?.Dispose();
    }
}
