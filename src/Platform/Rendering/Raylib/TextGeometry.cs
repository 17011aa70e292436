/*
 * Finds a font once, in the constructor, and from then on turns strings into textured quads in
 * world space. Build measures the string, centres it on its transform and has Line append one quad
 * per visible glyph to the caller's mesh, first for the outline and then for the text. Both passes
 * share Glyph and Advance, so the measured width matches the width laid out. Quads are only right
 * when drawn with the texture that Texture names.
 */
using Raylib_cs;

namespace Arcstar.Platform.Rendering.Raylib;

/// <summary>
/// Lays out <see cref="WorldText"/> with a font's glyphs as quads: a bold TrueType font of the system when one is found,
/// raylib's own font otherwise. The outline is the text drawn four times, offset, under the text.
/// </summary>
internal sealed unsafe class TextGeometry : IDisposable
{
    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
    ];

    private readonly Font _font;
    private readonly bool _owned;

    public TextGeometry(Logger log)
    {
        string? path = Candidates.FirstOrDefault(File.Exists);
        if (path is not null)
        {
            _font = Raylib_cs.Raylib.LoadFontEx(path, 64, null, 0);
            // True only when the loaded font has a texture; it selects the fallback below and
            // tells Dispose whether to unload.
            _owned = _font.Texture.Id != 0;
        }
        if (!_owned)
        {
            _font = Raylib_cs.Raylib.GetFontDefault();
            log.Info("world text: no TrueType font found; using raylib's built-in font");
        }
        else
        {
            // Mipmaps come first because trilinear filtering blends between them; the call updates
            // the texture's mip count through the ref.
            Raylib_cs.Raylib.GenTextureMipmaps(ref _font.Texture);
            Raylib_cs.Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        }
    }

    public uint Texture => _font.Texture.Id;

    public void Build(WorldText text, in DrawView view, DynamicMesh into)
    {
        string s = text.Text;
        if (s.Length == 0) return;
        (Vec3 right, Vec3 up) = text.Axes(view);
        // World units per font pixel: with Size 1 and BaseSize 64, an advance of 32 pixels covers
        // 0.5 units.
        float scale = text.Size / _font.BaseSize;
        float width = 0;
        for (int i = 0; i < s.Length; i++) width += Advance(Glyph(s[i]));
        // The top left corner of the line: half the width to the left and half the size up from
        // the position.
        Vec3 origin = text.Transform.Position - right * (width * scale / 2) + up * (text.Size / 2);
        uint colour = DynamicVertex.Pack(text.Color);
        if (text.OutlineColor.A > 0)
        {
            uint outline = DynamicVertex.Pack(text.OutlineColor);
            float o = text.Size * 0.06f;
            for (int k = 0; k < 4; k++)
            {
                // The two bits of k pick the diagonals: 0 is (-o, -o), 1 is (o, -o), 2 is (-o, o),
                // 3 is (o, o).
                float dx = (k & 1) == 0 ? -o : o, dy = (k & 2) == 0 ? -o : o;
                Line(s, origin + right * dx + up * dy, right, up, scale, outline, into);
            }
        }
        Line(s, origin, right, up, scale, colour, into);
    }

    private void Line(string s, Vec3 origin, Vec3 right, Vec3 up, float scale, uint colour, DynamicMesh into)
    {
        float x = 0;
        float tw = _font.Texture.Width, th = _font.Texture.Height;
        for (int i = 0; i < s.Length; i++)
        {
            int g = Glyph(s[i]);
            Rectangle r = _font.Recs[g];
            GlyphInfo info = _font.Glyphs[g];
            // A glyph with an empty rectangle adds no quad but still moves x on.
            if (r.Width > 0 && r.Height > 0)
            {
                float gx = x + info.OffsetX - _font.GlyphPadding, gy = info.OffsetY - _font.GlyphPadding;
                float w = r.Width, h = r.Height;
                Vec3 topLeft = origin + right * (gx * scale) - up * (gy * scale);
                Vec3 a = topLeft - up * (h * scale), b = a + right * (w * scale), c = topLeft + right * (w * scale), d = topLeft;
                // Corner a is the bottom left, so uvMin takes the rectangle's lower edge and its V
                // is the larger one.
                var uvMin = new Vec2(r.X / tw, (r.Y + r.Height) / th);
                var uvMax = new Vec2((r.X + r.Width) / tw, r.Y / th);
                into.AddQuad(a, b, c, d, uvMin, uvMax, colour);
            }
            x += Advance(g);
        }
    }

    private int Glyph(char c) => Raylib_cs.Raylib.GetGlyphIndex(_font, c);

    /// <summary>
    /// Glyphs without an advance, as in raylib's built-in font, use their rectangle's width.
    /// </summary>
    private float Advance(int g) => _font.Glyphs[g].AdvanceX != 0 ? _font.Glyphs[g].AdvanceX : _font.Recs[g].Width;

    public void Dispose()
    {
        if (_owned) Raylib_cs.Raylib.UnloadFont(_font);
    }
}
