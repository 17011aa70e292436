namespace Arcstar.Platform.Files;

/// <summary>
/// The application's private data directory. Names are plain relative names inside it; anything that would leave
/// it ("..", rooted paths) is refused.
/// </summary>
public sealed class DataFiles
{
    public DataFiles(string directory) => Directory = Path.GetFullPath(directory);

    public string Directory { get; }

    /// <summary>$XDG_DATA_HOME/arcstar, or ~/.local/share/arcstar.</summary>
    public static string DefaultDirectory()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "arcstar");
    }

    public string PathOf(string name)
    {
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name) || name.Split('/', '\\').Any(s => s is "" or "." or ".."))
            throw new ArgumentException($"'{name}' is not a file name inside the data directory.", nameof(name));
        return Path.Combine(Directory, name);
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    public Stream OpenRead(string name) => new FileStream(PathOf(name), FileMode.Open, FileAccess.Read, FileShare.Read);

    /// <summary>Creates the file, or truncates it, creating the directory when needed.</summary>
    public Stream Create(string name)
    {
        string path = PathOf(name);
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
    }

    /// <summary>Appends to the file, creating it and the directory when needed.</summary>
    public Stream OpenAppend(string name)
    {
        string path = PathOf(name);
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    /// <summary>
    /// Replaces the file as a whole: the bytes go to a temporary file in the same directory, are flushed to disk,
    /// and the temporary file is renamed over the old one. A crash leaves either the old file or the new one.
    /// </summary>
    public void WriteAtomically(string name, ReadOnlySpan<byte> bytes)
    {
        string path = PathOf(name);
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp, path);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old file stays as it was; a failed write leaves no stray temporary file beside it.
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Called between writing the temporary file and renaming it; tests use it to simulate a crash.</summary>
    internal Action<string, string>? BeforeReplace { get; set; }
}
