using Raylib_cs;

namespace Arcstar.Platform.UI.Raylib;

/// <summary>
/// The UI font, loaded at each pixel size it is drawn at so that glyphs map one to one onto the window's pixels.
/// Sizes are rounded (to whole pixels up to 64, to steps of 4 above) and the least recently used are let go.
/// <para>A size is rasterized on a worker and only its texture is made on the window's thread, so a new size costs a
/// frame nothing: until it is ready, text asking for it is drawn scaled from the nearest size of its weight. Only the
/// first size of a weight is waited for. Passes that know their sizes ahead <see cref="Prepare"/> them.</para>
/// </summary>
internal sealed partial class FontCache : IDisposable
{
    private const int MaxFonts = 48;
    // A text being scaled by a tween asks for a new size every frame: one build at a time keeps the workers on
    // the sizes that stay, and the size it settles at is built as soon as the one before is done.
    private const int MostBuildsForDrawing = 1;
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<(bool Bold, int Size), (Font Font, long Used)> _fonts = [];
    private readonly Dictionary<(bool Bold, int Size), (Task<FontAtlas?> Task, bool Prepared)> _building = [];
    private readonly Dictionary<bool, Task<FontFile>> _files = [];
    private readonly HashSet<bool> _told = [];
    private readonly List<(bool Bold, int Size)> _done = [];
    private readonly Logger _log;
    private long _clock;
    // Glyphs grown for outlines, by the font's texture and the growth in pixels.
    private readonly Dictionary<(uint Texture, int Radius), GrownGlyphs> _outlines = [];
    private readonly List<(uint Texture, int Radius)> _grown = [];

    public FontCache(Logger log) => _log = log;

    /// <summary>How often a size was drawn before it was ready: drawn from another size, or waited for.</summary>
    public int Misses { get; private set; }

    public static int Quantize(float pixels)
    {
        int p = (int)MathF.Round(pixels);
        if (p > 64) p = (p + 2) / 4 * 4;
        return Math.Clamp(p, 6, 320);
    }

    /// <summary>Sizes still on their workers, or built and waiting for their textures.</summary>
    public int Building => _building.Count;

    public bool IsReady(bool bold, int size) => _fonts.ContainsKey((bold, size));

    /// <summary>The sizes ready or being made.</summary>
    public IEnumerable<(bool Bold, int Size)> Sizes => _fonts.Keys.Concat(_building.Keys);

    /// <summary>Starts building a size that will be drawn soon, on a worker; it is ready some frames later.</summary>
    public void Prepare(bool bold, int size)
    {
        if (!_fonts.ContainsKey((bold, size)) && !_building.ContainsKey((bold, size)))
            Start(bold, size, prepared: true);
    }

    /// <summary>Makes the textures of the sizes and outlines built since the last call. Once a frame, before drawing.</summary>
    public void Collect()
    {
        CollectOutlines();
        if (_building.Count == 0) return;
        _done.Clear();
        foreach (var (key, build) in _building)
            if (build.Task.IsCompleted) _done.Add(key);
        foreach (var key in _done) Install(key);
    }

    public Font Get(bool bold, int size)
    {
        _clock++;
        if (_fonts.TryGetValue((bold, size), out var entry))
        {
            _fonts[(bold, size)] = (entry.Font, _clock);
            return entry.Font;
        }
        Misses++;
        Font? near = Nearest(bold, size);
        if (!_building.TryGetValue((bold, size), out var build))
        {
            if (near is { } stand && BuildsForDrawing() >= MostBuildsForDrawing) return stand;
            build = Start(bold, size, prepared: false);
        }
        return near is { } nearest && !build.Task.IsCompleted ? nearest : Install((bold, size));
    }

    private (Task<FontAtlas?> Task, bool Prepared) Start(bool bold, int size, bool prepared)
    {
        if (!_files.TryGetValue(bold, out Task<FontFile>? file))
            _files[bold] = file = Task.Run(() => FontFile.Read(bold));
        var build = (file.ContinueWith(f => f.Result.Bytes is { } bytes ? FontAtlas.Build(bytes, size, Codepoints) : null,
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default), prepared);
        _building[(bold, size)] = build;
        return build;
    }

    /// <summary>The built size's font, waiting for it if it is still on its worker.</summary>
    private Font Install((bool Bold, int Size) key)
    {
        FontAtlas? atlas = _building[key].Task.Result;
        _building.Remove(key);
        FontFile file = _files[key.Bold].Result;
        Font? font = atlas?.Upload();
        bool broken = font is null && file.Path is not null;
        if (broken && file.Bytes is not null) _files[key.Bold] = Task.FromResult(file with { Bytes = null });
        if (_told.Add(key.Bold))
        {
            if (broken) _log.Warn($"UI font: {file.Path} could not be loaded, using raylib's built-in font");
            else if (file.Path is null) _log.Info("UI font: no system font found, using raylib's built-in font");
            else _log.Info($"UI font ({(key.Bold ? "bold" : "regular")}): {file.Path}");
        }
        if (_fonts.Count >= MaxFonts) EvictOldest();
        Font made = font ?? Raylib_cs.Raylib.GetFontDefault();
        _fonts[key] = (made, _clock);
        return made;
    }

    private int BuildsForDrawing()
    {
        int n = 0;
        foreach (var build in _building.Values)
            if (!build.Prepared && !build.Task.IsCompleted) n++;
        return n;
    }

    private Font? Nearest(bool bold, int size)
    {
        Font? best = null;
        int bestGap = int.MaxValue;
        foreach (var ((weight, s), entry) in _fonts)
        {
            if (weight != bold || Math.Abs(s - size) >= bestGap) continue;
            bestGap = Math.Abs(s - size);
            best = entry.Font;
        }
        return best;
    }

    private void EvictOldest()
    {
        var oldest = _fonts.MinBy(kv => kv.Value.Used);
        DropOutlines(oldest.Value.Font.Texture.Id);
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
        // The game's texts are English: ASCII and the few signs its screens use. Every glyph takes room in every
        // size's picture, and the accented letters of Latin-1 doubled each picture (a megabyte or two per size).
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        list.AddRange([0x00A0, 0x00A9, 0x00B0, 0x00B7, 0x00D7, 0x00E9, 0x2022, 0x2026, 0x2013, 0x2014, 0x2212, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713]);
        return [.. list];
    }

    public void Dispose()
    {
        foreach (var build in _building.Values)
        {
            // A worker may still be writing its build: wait for it, then let go of what it made.
            try
            {
                build.Task.Result?.Free();
            }
            catch (AggregateException)
            {
                // A build that failed made nothing to let go of.
            }
        }
        _building.Clear();
        // A picture still being grown is the worker's until it is done; then it is ours to let go of.
        foreach (GrownGlyphs o in _outlines.Values)
            if (o.Growing is { } growing) Raylib_cs.Raylib.UnloadImage(growing.Result);
        if (Raylib_cs.Raylib.IsWindowReady())
        {
            foreach (var entry in _fonts.Values) Unload(entry.Font);
            foreach (GrownGlyphs o in _outlines.Values)
                if (o.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(o.Texture);
        }
        _fonts.Clear();
        _outlines.Clear();
    }

    /// <summary>The font file of a weight and its bytes, read on a worker; no bytes when there is none or it cannot be read.</summary>
    private sealed record FontFile(string? Path, byte[]? Bytes)
    {
        public static FontFile Read(bool bold)
        {
            string? path = FontLocator.Find(bold) ?? (bold ? null : FontLocator.Find(bold: true));
            if (path is null) return new FontFile(null, null);
            try
            {
                return new FontFile(path, File.ReadAllBytes(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new FontFile(path, null);
            }
        }
    }
}
