using Raylib_cs;

namespace Arcstar.Platform.UI.Raylib;

/// <summary>
/// The UI font, loaded at each pixel size it is drawn at so that glyphs map one to one onto the window's pixels.
/// Sizes are rounded (to whole pixels up to 64, to steps of 4 above) and the least recently used are let go.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    private const int MaxFonts = 48;
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<(bool Bold, int Size), (Font Font, long Used)> _fonts = [];
    private readonly Dictionary<bool, string?> _files = [];
    private readonly Logger _log;
    private long _clock;

    public FontCache(Logger log) => _log = log;

    public static int Quantize(float pixels)
    {
        int p = (int)MathF.Round(pixels);
        if (p > 64) p = (p + 2) / 4 * 4;
        return Math.Clamp(p, 6, 320);
    }

    public Font Get(bool bold, int size)
    {
        _clock++;
        if (_fonts.TryGetValue((bold, size), out var entry))
        {
            _fonts[(bold, size)] = (entry.Font, _clock);
            return entry.Font;
        }
        if (_fonts.Count >= MaxFonts) EvictOldest();
        Font font = Load(bold, size);
        _fonts[(bold, size)] = (font, _clock);
        return font;
    }

    private Font Load(bool bold, int size)
    {
        if (!_files.TryGetValue(bold, out string? file))
        {
            file = FontLocator.Find(bold) ?? (bold ? null : FontLocator.Find(bold: true));
            _files[bold] = file;
            _log.Info(file is null
                ? $"UI font: no system font found, using raylib's built-in font"
                : $"UI font ({(bold ? "bold" : "regular")}): {file}");
        }
        if (file is not null)
        {
            Font f = Raylib_cs.Raylib.LoadFontEx(file, size, Codepoints, Codepoints.Length);
            if (f.Texture.Id != 0 && f.GlyphCount > 0)
            {
                Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                return f;
            }
            _log.Warn($"UI font: {file} could not be loaded, using raylib's built-in font");
            _files[bold] = null;
        }
        return Raylib_cs.Raylib.GetFontDefault();
    }

    private void EvictOldest()
    {
        var oldest = _fonts.MinBy(kv => kv.Value.Used);
        Unload(oldest.Value.Font);
        _fonts.Remove(oldest.Key);
    }

    private static void Unload(Font f)
    {
        if (f.Texture.Id != Raylib_cs.Raylib.GetFontDefault().Texture.Id)
            Raylib_cs.Raylib.UnloadFont(f);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2022, 0x2026, 0x2013, 0x2014, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713, 0x00D7]);
        return [.. list];
    }

    public void Dispose()
    {
        if (Raylib_cs.Raylib.IsWindowReady())
            foreach (var entry in _fonts.Values) Unload(entry.Font);
        _fonts.Clear();
    }
}
