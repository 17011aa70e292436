using Raylib_cs;

namespace Arcstar.Platform.UI.Raylib;

internal sealed unsafe partial class FontCache
{
    // Frames in a row an outline is drawn from a size before its glyphs are grown: a text scaled by a tween passes
    // through sizes (and comes back to them while it pulses), and growing each would be a picture's worth of work and
    // memory; a text that stays at a size is worth it.
    private const int FramesBeforeGrowing = 30;
    // Grown pictures kept at most (each as large as its font's), the least recently drawn let go.
    private const int MaxOutlines = 8;
    private long _frame;
    private int _grownTextures;

    /// <summary>
    /// The glyphs of <paramref name="font"/> grown by <paramref name="radius"/> pixels, a texture laid out like the
    /// font's own, for drawing an outline in one go; null until it is ready. Once a size has been drawn with the outline
    /// for a while, its picture is read back and grown on a worker; <see cref="Collect"/> makes the texture.
    /// </summary>
    public Texture2D? Outline(Font font, int radius)
    {
        if (radius < 1 || radius >= FontAtlas.Padding || font.Texture.Id == Raylib_cs.Raylib.GetFontDefault().Texture.Id) return null;
        var key = (font.Texture.Id, radius);
        if (!_outlines.TryGetValue(key, out GrownGlyphs? outline))
            _outlines[key] = outline = new GrownGlyphs(font.Texture.Width, font.Texture.Height);
        if (outline.Texture.Id != 0)
        {
            outline.LastFrame = _frame;
            return outline.Texture;
        }
        if (outline.Growing is not null || outline.Failed || outline.LastFrame == _frame) return null;
        outline.InARow = outline.LastFrame == _frame - 1 ? outline.InARow + 1 : 1;
        outline.LastFrame = _frame;
        if (outline.InARow < FramesBeforeGrowing) return null;
        // The picture is read back here and grown in its own memory on a worker: a font's picture is a megabyte or so.
        Raylib_cs.Image picture = Raylib_cs.Raylib.LoadImageFromTexture(font.Texture);
        // A picture that cannot be read (or later uploaded) is not asked for again: its text keeps the copies.
        if (picture.Data != null) outline.Growing = Grow(picture, radius);
        else outline.Failed = true;
        return null;
    }

    // Apart from the lookup above, whose every call would otherwise make the closure's object.
    private static Task<Raylib_cs.Image> Grow(Raylib_cs.Image picture, int radius) => Task.Run(() => GrowPicture(picture, radius));

    /// <summary>The picture's coverage grown, written back into it as the coverage of white; on a worker.</summary>
    private static Raylib_cs.Image GrowPicture(Raylib_cs.Image picture, int radius)
    {
        if (picture.Format != PixelFormat.UncompressedGrayAlpha) Raylib_cs.Raylib.ImageFormat(ref picture, PixelFormat.UncompressedGrayAlpha);
        int n = picture.Width * picture.Height;
        byte[] work = System.Buffers.ArrayPool<byte>.Shared.Rent(2 * n);
        try
        {
            Span<byte> coverage = work.AsSpan(0, n), scratch = work.AsSpan(n, n);
            var pixels = new Span<byte>(picture.Data, 2 * n);
            for (int i = 0; i < n; i++) coverage[i] = pixels[2 * i + 1];
            GlyphOutline.GrowInPlace(coverage, scratch, picture.Width, picture.Height, radius);
            for (int i = 0; i < n; i++)
            {
                pixels[2 * i] = 255;
                pixels[2 * i + 1] = coverage[i];
            }
            return picture;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(work);
        }
    }

    private void CollectOutlines()
    {
        _frame++;
        _grown.Clear();
        foreach (var (key, o) in _outlines)
            if (o.Growing is { IsCompleted: true }) _grown.Add(key);
        foreach (var key in _grown)
        {
            GrownGlyphs o = _outlines[key];
            Raylib_cs.Image picture = o.Growing!.Result;
            o.Growing = null;
            Texture2D texture = Raylib_cs.Raylib.LoadTextureFromImage(picture);
            Raylib_cs.Raylib.UnloadImage(picture);
            if (texture.Id == 0)
            {
                o.Failed = true;
                continue;
            }
            Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            o.Texture = texture;
            if (++_grownTextures > MaxOutlines) DropOldestOutline();
        }
    }

    private void DropOldestOutline()
    {
        (uint, int) oldest = default;
        long last = long.MaxValue;
        foreach (var (key, o) in _outlines)
            if (o.Texture.Id != 0 && o.LastFrame < last) (oldest, last) = (key, o.LastFrame);
        Raylib_cs.Raylib.UnloadTexture(_outlines[oldest].Texture);
        _outlines.Remove(oldest);
        _grownTextures--;
    }

    /// <summary>Lets go of the outlines of a font that is let go of.</summary>
    private void DropOutlines(uint fontTexture)
    {
        _grown.Clear();
        foreach (var key in _outlines.Keys)
            if (key.Texture == fontTexture) _grown.Add(key);
        foreach (var key in _grown)
        {
            if (_outlines[key].Texture.Id != 0)
            {
                Raylib_cs.Raylib.UnloadTexture(_outlines[key].Texture);
                _grownTextures--;
            }
            _outlines.Remove(key);
        }
    }

    private sealed class GrownGlyphs(int width, int height)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        public long LastFrame { get; set; } = -2;
        public int InARow { get; set; }
        public bool Failed { get; set; }
        public Task<Raylib_cs.Image>? Growing { get; set; }
        public Texture2D Texture { get; set; }
    }
}
