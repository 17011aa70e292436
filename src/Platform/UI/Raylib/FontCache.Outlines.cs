using Raylib_cs;

namespace Arcstar.Platform.UI.Raylib;

internal sealed unsafe partial class FontCache
{
    /// <summary>
    /// The glyphs of <paramref name="font"/> grown by <paramref name="radius"/> pixels, a texture laid out like the
    /// font's own, for drawing an outline in one go; null until it is ready. The first ask reads the font's picture
    /// back and grows it on a worker; <see cref="Collect"/> makes the texture.
    /// </summary>
    public Texture2D? Outline(Font font, int radius)
    {
        if (radius < 1 || radius >= FontAtlas.Padding || font.Texture.Id == Raylib_cs.Raylib.GetFontDefault().Texture.Id) return null;
        var key = (font.Texture.Id, radius);
        if (_outlines.TryGetValue(key, out GrownGlyphs? known)) return known.Texture.Id != 0 ? known.Texture : null;
        var outline = new GrownGlyphs(font.Texture.Width, font.Texture.Height);
        _outlines[key] = outline;
        byte[]? coverage = Coverage(font.Texture);
        if (coverage is null) return null;
        outline.Growing = Task.Run(() => GlyphOutline.Grow(coverage, outline.Width, outline.Height, radius));
        return null;
    }

    private void CollectOutlines()
    {
        _grown.Clear();
        foreach (var (key, o) in _outlines)
            if (o.Growing is { IsCompleted: true }) _grown.Add(key);
        foreach (var key in _grown)
        {
            GrownGlyphs o = _outlines[key];
            byte[] grown = o.Growing!.Result;
            o.Growing = null;
            o.Texture = Upload(grown, o.Width, o.Height);
        }
    }

    /// <summary>The coverage of a font's picture, read back from its texture; null when it cannot be read.</summary>
    private static byte[]? Coverage(Texture2D texture)
    {
        Raylib_cs.Image picture = Raylib_cs.Raylib.LoadImageFromTexture(texture);
        if (picture.Data == null) return null;
        try
        {
            if (picture.Format != PixelFormat.UncompressedGrayAlpha) Raylib_cs.Raylib.ImageFormat(ref picture, PixelFormat.UncompressedGrayAlpha);
            int n = picture.Width * picture.Height;
            var alpha = new byte[n];
            byte* data = (byte*)picture.Data;
            for (int i = 0; i < n; i++) alpha[i] = data[2 * i + 1];
            return alpha;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(picture);
        }
    }

    private static Texture2D Upload(byte[] coverage, int width, int height)
    {
        var pixels = new byte[coverage.Length * 2];
        for (int i = 0; i < coverage.Length; i++)
        {
            pixels[2 * i] = 255;
            pixels[2 * i + 1] = coverage[i];
        }
        fixed (byte* data = pixels)
        {
            var picture = new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            Texture2D texture = Raylib_cs.Raylib.LoadTextureFromImage(picture);
            if (texture.Id != 0) Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    /// <summary>Lets go of the outlines of a font that is let go of.</summary>
    private void DropOutlines(uint fontTexture)
    {
        _grown.Clear();
        foreach (var key in _outlines.Keys)
            if (key.Texture == fontTexture) _grown.Add(key);
        foreach (var key in _grown)
        {
            if (_outlines[key].Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(_outlines[key].Texture);
            _outlines.Remove(key);
        }
    }

    private sealed class GrownGlyphs(int width, int height)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        public Task<byte[]>? Growing { get; set; }
        public Texture2D Texture { get; set; }
    }
}
