using System.Text.Json;
using Arcstar.Platform.Files;
using Arcstar.Platform.Hosting;

namespace Arcstar.Game;

/// <summary>
/// Reads and writes "settings.json". A value that is missing, of the wrong kind or out of range takes its default and
/// is named in the one line that reports the file; a file that is not a settings file at all gives every default and
/// is kept beside as "settings.json.bad". The file is always written whole, atomically.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";
    public const string BadCopyName = FileName + ".bad";

    private const int MaxFrameRateCap = 1000;
    private const int MinFrameRateCap = 15;
    private const int MaxCoordinate = 100_000;

    // A settings file is a few hundred bytes; anything this large is some other file, and is not read into memory.
    private const long MaxFileBytes = 64 * 1024;

    /// <summary>
    /// What a load found: the settings; whether the file must be written again, and whether it was no settings file
    /// at all (to be kept aside first); and the line to log, null when all was well.
    /// </summary>
    public readonly record struct Loaded(PlayerSettings Settings, bool Rewrite, bool Unusable, string? Problem, bool ProblemIsWarning);

    /// <summary>$XDG_CONFIG_HOME/arcstar, or ~/.config/arcstar.</summary>
    public static string DefaultDirectory()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(baseDir, "arcstar");
    }

    public static Loaded Load(DataFiles folder)
    {
        string path = folder.PathOf(FileName);
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return new Loaded(new PlayerSettings(), true, false, $"no settings file {path} yet: the defaults are used", false);
            if (new FileInfo(path).Length > MaxFileBytes)
                return new Loaded(new PlayerSettings(), true, true, $"the settings file {path} is too large to be one: the defaults are used, and the file is kept as {BadCopyName}", true);
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is written over a file that could not even be read: it may be fine once the problem is gone.
            return new Loaded(new PlayerSettings(), false, false, $"the settings file {path} cannot be read ({e.Message}): the defaults are used", true);
        }
        return Parse(bytes, path);
    }

    /// <summary>Settings from the bytes of a file; <paramref name="path"/> only names it in the problem.</summary>
    public static Loaded Parse(ReadOnlySpan<byte> bytes, string path)
    {
        var settings = new PlayerSettings();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            return new Loaded(settings, true, true, $"the settings file {path} is not valid JSON ({e.Message}): the defaults are used, and the file is kept as {BadCopyName}", true);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return new Loaded(settings, true, true, $"the settings file {path} does not hold an object: the defaults are used, and the file is kept as {BadCopyName}", true);
            var bad = new List<string>();
            JsonElement root = doc.RootElement;
            settings.MusicVolume = Volume(root, "musicVolume", settings.MusicVolume, bad);
            settings.EffectsVolume = Volume(root, "effectsVolume", settings.EffectsVolume, bad);
            settings.Fullscreen = Flag(root, "fullscreen", settings.Fullscreen, bad);
            settings.ScreenShake = Flag(root, "screenShake", settings.ScreenShake, bad);
            settings.HostileMarkers = Flag(root, "hostileMarkers", settings.HostileMarkers, bad);
            settings.FrameRateCap = FrameRateCap(root, settings.FrameRateCap, bad);
            settings.Window = Window(root, bad);
            if (bad.Count == 0) return new Loaded(settings, false, false, null, false);
            return new Loaded(settings, true, false, $"the settings file {path}: {string.Join("; ", bad)}; those take their defaults", true);
        }
    }

    /// <summary>Writes the settings as a whole new file, so that a crash leaves the old file or the new one.</summary>
    public static void Write(DataFiles folder, PlayerSettings settings) => folder.WriteAtomically(FileName, ToJson(settings));

    public static byte[] ToJson(PlayerSettings s)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("musicVolume", s.MusicVolume);
            w.WriteNumber("effectsVolume", s.EffectsVolume);
            w.WriteBoolean("fullscreen", s.Fullscreen);
            w.WriteBoolean("screenShake", s.ScreenShake);
            w.WriteBoolean("hostileMarkers", s.HostileMarkers);
            w.WriteNumber("frameRateCap", s.FrameRateCap);
            if (s.Window is { } b)
            {
                w.WriteStartObject("window");
                w.WriteNumber("x", b.X);
                w.WriteNumber("y", b.Y);
                w.WriteNumber("width", b.Width);
                w.WriteNumber("height", b.Height);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    private static float Volume(JsonElement root, string name, float fallback, List<string> bad)
    {
        if (!root.TryGetProperty(name, out JsonElement v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && d is >= 0 and <= 1) return (float)d;
        bad.Add($"{name} {Shown(v)} is not a number from 0 to 1");
        return fallback;
    }

    private static bool Flag(JsonElement root, string name, bool fallback, List<string> bad)
    {
        if (!root.TryGetProperty(name, out JsonElement v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        bad.Add($"{name} {Shown(v)} is not true or false");
        return fallback;
    }

    private static int FrameRateCap(JsonElement root, int fallback, List<string> bad)
    {
        if (!root.TryGetProperty("frameRateCap", out JsonElement v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int cap) && (cap == 0 || cap is >= MinFrameRateCap and <= MaxFrameRateCap)) return cap;
        bad.Add($"frameRateCap {Shown(v)} is not 0 (no cap) or a whole number from {MinFrameRateCap} to {MaxFrameRateCap}");
        return fallback;
    }

    private static WindowBounds? Window(JsonElement root, List<string> bad)
    {
        if (!root.TryGetProperty("window", out JsonElement v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind == JsonValueKind.Object &&
            Whole(v, "x", -MaxCoordinate, MaxCoordinate) is int x && Whole(v, "y", -MaxCoordinate, MaxCoordinate) is int y &&
            Whole(v, "width", InputScript.MinWindow, InputScript.MaxWindow) is int w &&
            Whole(v, "height", InputScript.MinWindow, InputScript.MaxWindow) is int h)
            return new WindowBounds(x, y, w, h);
        bad.Add($"window {Shown(v)} is not {{x, y, width, height}} in pixels, the sides from {InputScript.MinWindow} to {InputScript.MaxWindow}");
        return null;
    }

    private static int? Whole(JsonElement obj, string name, int min, int max) =>
        obj.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= min && n <= max ? n : null;

    /// <summary>A value as the log line shows it: its JSON text, cut short.</summary>
    private static string Shown(JsonElement v)
    {
        const int maxShown = 40;
        string text = v.GetRawText().ReplaceLineEndings(" ");
        return text.Length > maxShown ? text[..maxShown] + "…" : text;
    }
}
