namespace Arcstar.Platform.UI;

/// <summary>
/// Finds the UI's font among the system's fonts: DejaVu Sans Bold (or Regular) first, then other common sans faces, in
/// the usual font folders. When none is found the UI falls back to raylib's built-in font, and says so in the log.
/// </summary>
public static class FontLocator
{
    private static readonly string[] BoldNames =
        ["DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "FreeSansBold.ttf", "NotoSans-Bold.ttf", "Roboto-Bold.ttf", "Arial Bold.ttf", "arialbd.ttf"];

    private static readonly string[] RegularNames =
        ["DejaVuSans.ttf", "LiberationSans-Regular.ttf", "FreeSans.ttf", "NotoSans-Regular.ttf", "Roboto-Regular.ttf", "Arial.ttf", "arial.ttf"];

    /// <summary>The usual font folders of this machine, in the order they are searched.</summary>
    public static IEnumerable<string> FontFolders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome)) yield return Path.Combine(dataHome, "fonts");
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
        yield return "/usr/local/share/fonts";
        yield return "/usr/share/fonts";
        yield return "/Library/Fonts";
        yield return "/System/Library/Fonts";
        string windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows)) yield return windows;
    }

    /// <summary>The file of the best font found, or null.</summary>
    public static string? Find(bool bold) => Find(bold ? BoldNames : RegularNames, FontFolders());

    internal static string? Find(IReadOnlyList<string> names, IEnumerable<string> folders)
    {
        var files = new List<string>();
        foreach (string folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                files.AddRange(Directory.EnumerateFiles(folder, "*.tt?", SearchOption.AllDirectories));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder is skipped like a missing one.
            }
        }
        foreach (string name in names)
        {
            string? hit = files.FirstOrDefault(f => string.Equals(Path.GetFileName(f), name, StringComparison.OrdinalIgnoreCase));
            if (hit is not null) return hit;
        }
        return null;
    }
}
