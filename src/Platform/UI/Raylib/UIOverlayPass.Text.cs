using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Arcstar.Platform.UI.Raylib;

internal sealed unsafe partial class UIOverlayPass
{
    private const float MinShrink = 0.5f;

    private readonly List<TextLine> _lines = [];
    // Pixels of the atlas around each glyph drawn with it.
    private const float FillMargin = 2;

    private readonly List<UIVertex> _glyphs = new(1024), _outlineGlyphs = new(1024);
    // The font and scale that text is being laid out in, read by one delegate made once rather than a closure a text.
    private Font _layoutFont;
    private float _layoutUnit;
    private Func<char, float>? _advance;

    /// <summary>The fonts drawn from, once the first text was drawn or prepared.</summary>
    internal FontCache? Fonts => _fonts;

    /// <summary>
    /// Starts making, on workers, the font size of every text that shows once a scene is made (at the size its canvas
    /// and scales draw it) and the pictures of its images, so that the scene's first frame waits for none: a first
    /// font size or picture takes tens of milliseconds. Texts of windows not shown yet are left to their first frame,
    /// which draws them from a size already made.
    /// </summary>
    internal void PrepareScene(UISystem ui)
    {
        _fonts ??= new FontCache(ui.Engine.Log);
        PrepareSprites(ui);
        foreach (Canvas canvas in ui.AllCanvases)
            PrepareTexts(canvas.Object.Transform, canvas.ScaleFactor);
    }

    private void PrepareTexts(Core.Transform t, float scale)
    {
        SceneObject o = t.Object;
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        if (o.GetComponent<Text>() is { IsActiveAndEnabled: true } text && text.Value.Length > 0)
            _fonts!.Prepare(text.Bold, FontCache.Quantize(text.FontSize * scale));
        for (int i = 0; i < t.ChildCount; i++)
        {
            Core.Transform child = t.GetChild(i);
            Vec3 s = child.LocalScale;
            float k = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
            if (k > 0.01f) PrepareTexts(child, scale * k);
        }
    }

    private void DrawText(TextStyle style, UIRect rect, Matrix4x4 m, Rgba colour)
    {
        if (string.IsNullOrEmpty(style.Value) || colour.A <= 0.002f || _fonts is null) return;
        float pixelScale = PixelScale(m);
        if (pixelScale <= 1e-4f) return;
        float size = style.FontSize;
        Font font = _fonts.Get(style.Bold, FontCache.Quantize(size * pixelScale));
        Lay(style, font, size, rect);
        if (style.ShrinkToFit)
        {
            float width = 0;
            foreach (TextLine l in _lines) width = MathF.Max(width, l.Width);
            float height = _lines.Count * size * style.LineSpacing;
            float fit = 1f;
            if (width > rect.Width && width > 0) fit = MathF.Min(fit, rect.Width / width);
            if (height > rect.Height && height > 0) fit = MathF.Min(fit, rect.Height / height);
            if (fit < 0.999f)
            {
                size *= MathF.Max(MinShrink, fit);
                font = _fonts.Get(style.Bold, FontCache.Quantize(size * pixelScale));
                Lay(style, font, size, rect);
            }
        }
        // A margin of a pixel or two around each glyph holds its soft edge; the atlas keeps more, for outlines.
        BuildGlyphs(style, font, size, rect, MathF.Min(font.GlyphPadding, FillMargin));
        if (_glyphs.Count == 0) return;

        uint texture = font.Texture.Id;
        if (style.ShadowOffset != Vec2.Zero && style.ShadowColor.A > 0)
            Submit(_glyphs, m, texture, Convert(Fade(style.ShadowColor, colour.A)), flipV: false, style.ShadowOffset);
        if (style.OutlineWidth > 0 && style.OutlineColor.A > 0)
            DrawOutline(style, font, size, rect, m, Convert(Fade(style.OutlineColor, colour.A)), pixelScale);
        Submit(_glyphs, m, texture, Convert(colour), flipV: false, Vec2.Zero);
    }

    /// <summary>
    /// The outline behind the text: the glyphs grown by its width, drawn once, when that picture is ready; until then
    /// (and for widths the atlas has no room for) the text drawn at offsets around a circle.
    /// </summary>
    private void DrawOutline(TextStyle style, Font font, float size, UIRect rect, Matrix4x4 m, RlColor colour, float pixelScale)
    {
        float unit = size / font.BaseSize;
        int radius = (int)MathF.Round(style.OutlineWidth / unit);
        if (_fonts!.Outline(font, radius) is { } grown)
        {
            BuildGlyphs(style, font, size, rect, radius + 1, _outlineGlyphs);
            Submit(_outlineGlyphs, m, grown.Id, colour, flipV: false, Vec2.Zero);
            return;
        }
        int steps = style.OutlineWidth * pixelScale > 2.5f ? 16 : 8;
        for (int i = 0; i < steps; i++)
        {
            float a = i * MathF.PI * 2 / steps;
            Submit(_glyphs, m, font.Texture.Id, colour, flipV: false, new Vec2(MathF.Cos(a), MathF.Sin(a)) * style.OutlineWidth);
        }
    }

    private static Rgba Fade(Rgba c, float alpha) => new(c.R, c.G, c.B, c.A * alpha);

    private void Lay(TextStyle style, Font font, float size, UIRect rect)
    {
        _layoutFont = font;
        _layoutUnit = size / font.BaseSize;
        _advance ??= c => Advance(_layoutFont, c) * _layoutUnit;
        TextLayout.Lines(style.Value, _advance, rect.Width, style.Wrap && rect.Width > 0, _lines);
    }

    private static float Advance(Font font, int codepoint)
    {
        int index = Raylib_cs.Raylib.GetGlyphIndex(font, codepoint);
        GlyphInfo g = font.Glyphs[index];
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[index].Width;
    }

    private void BuildGlyphs(TextStyle style, Font font, float size, UIRect rect, float pad) => BuildGlyphs(style, font, size, rect, pad, _glyphs);

    /// <summary>The text's glyph quads into <paramref name="glyphs"/>, each with <paramref name="pad"/> pixels of the atlas around it.</summary>
    private void BuildGlyphs(TextStyle style, Font font, float size, UIRect rect, float pad, List<UIVertex> glyphs)
    {
        glyphs.Clear();
        float unit = size / font.BaseSize;
        float lineHeight = size * style.LineSpacing;
        float total = _lines.Count * lineHeight;
        int column = (int)style.Alignment % 3;
        int row = (int)style.Alignment / 3;
        float top = row switch
        {
            0 => rect.Max.Y,
            1 => rect.Center.Y + total / 2,
            _ => rect.Min.Y + total,
        };
        float texW = font.Texture.Width, texH = font.Texture.Height;
        for (int li = 0; li < _lines.Count; li++)
        {
            TextLine line = _lines[li];
            float x = column switch
            {
                0 => rect.Min.X,
                1 => rect.Center.X - line.Width / 2,
                _ => rect.Max.X - line.Width,
            };
            float emTop = top - li * lineHeight - (lineHeight - size) / 2;
            for (int i = line.Start; i < line.End; i++)
            {
                char c = style.Value[i];
                int index = Raylib_cs.Raylib.GetGlyphIndex(font, c);
                GlyphInfo g = font.Glyphs[index];
                Rectangle r = font.Recs[index];
                if (c != ' ' && c != '\t' && r.Width > 0)
                {
                    float left = x + (g.OffsetX - pad) * unit;
                    float qTop = emTop - (g.OffsetY - pad) * unit;
                    float w = (r.Width + 2 * pad) * unit, h = (r.Height + 2 * pad) * unit;
                    float u0 = (r.X - pad) / texW, v0 = (r.Y - pad) / texH;
                    float u1 = (r.X + r.Width + pad) / texW, v1 = (r.Y + r.Height + pad) / texH;
                    var tl = new UIVertex(new Vec2(left, qTop), new Vec2(u0, v0));
                    var tr = new UIVertex(new Vec2(left + w, qTop), new Vec2(u1, v0));
                    var bl = new UIVertex(new Vec2(left, qTop - h), new Vec2(u0, v1));
                    var br = new UIVertex(new Vec2(left + w, qTop - h), new Vec2(u1, v1));
                    glyphs.Add(bl); glyphs.Add(br); glyphs.Add(tr);
                    glyphs.Add(bl); glyphs.Add(tr); glyphs.Add(tl);
                }
                x += (g.AdvanceX != 0 ? g.AdvanceX : r.Width) * unit;
            }
        }
    }
}
