using Raylib_cs;

namespace Arcstar.Platform.UI.Raylib;

/// <summary>
/// A font at one pixel size made ready for the window, its glyphs rasterized and packed into one picture, on any thread:
/// only <see cref="Upload"/>, which hands the picture to the GPU, needs the window's thread. It is raylib's own font
/// load cut in two, so the font it gives is released by <c>UnloadFont</c> like any other.
/// </summary>
internal sealed unsafe class FontAtlas
{
    /// <summary>
    /// Empty pixels around each glyph (raylib's own): room for an outline grown by up to one less than this without
    /// reaching the next glyph. Wider outlines are drawn from copies: more room would make every picture larger.
    /// </summary>
    public const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Raylib_cs.Image _picture;
    private readonly int _count;

    private FontAtlas(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image picture)
    {
        Size = size;
        _count = count;
        _glyphs = glyphs;
        _recs = recs;
        _picture = picture;
    }

    public int Size { get; }

    /// <summary>The font file's bytes at <paramref name="size"/> pixels, or null when the file holds no usable font.</summary>
    public static FontAtlas? Build(byte[] file, int size, int[] codepoints)
    {
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            GlyphInfo* glyphs = Raylib_cs.Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            Raylib_cs.Image picture = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            if (picture.Data == null)
            {
                Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
                Raylib_cs.Raylib.MemFree(recs);
                return null;
            }
            return new FontAtlas(size, codepoints.Length, glyphs, recs, picture);
        }
    }

    /// <summary>On the window's thread: the font, whose glyphs now belong to it. Null when the GPU took no texture.</summary>
    public Font? Upload()
    {
        Texture2D texture = Raylib_cs.Raylib.LoadTextureFromImage(_picture);
        Raylib_cs.Raylib.UnloadImage(_picture);
        _picture = default;
        if (texture.Id == 0)
        {
            Free();
            return null;
        }
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _glyphs = null;
        _recs = null;
        return font;
    }

    /// <summary>Lets go of a build that is not wanted after all; on any thread.</summary>
    public void Free()
    {
        if (_picture.Data != null) Raylib_cs.Raylib.UnloadImage(_picture);
        if (_glyphs != null) Raylib_cs.Raylib.UnloadFontData(_glyphs, _count);
        if (_recs != null) Raylib_cs.Raylib.MemFree(_recs);
        _picture = default;
        _glyphs = null;
        _recs = null;
    }
}
