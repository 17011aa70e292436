namespace Arcstar.Platform.Files;

/// <summary>
/// The application's private data directory. Names are plain relative names inside it; anything that would leave
/// it ("..", rooted paths) is refused.
/// </summary>
public sealed partial class DataFiles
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

    /// <summary>What the name is: missing, a regular file, a directory, or something else (a pipe, a device).</summary>
    public FileKind KindOf(string name)
    {
        string path = PathOf(name);
        if (NativeFiles.KindOf(path) is { } kind) return kind;
        return System.IO.Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>
    /// Opens a regular file for reading. A pipe or a device is refused with an <see cref="IOException"/> before it is
    /// opened, since opening a pipe waits for a writer and reading a device may never end.
    /// </summary>
    public Stream OpenRead(string name)
    {
        string path = PathOf(name);
        BeforeOpenRead?.Invoke(path);
        FileKind kind = KindOf(name);
        if (kind is FileKind.Other or FileKind.Directory)
            throw new IOException($"'{path}' is {(kind == FileKind.Directory ? "a directory" : "a pipe or a device")}, not a regular file");
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new IOException($"'{path}' is a pipe or a device, not a regular file");
        }
        return stream;
    }

    /// <summary>The time the file was last written, in UTC ticks, or null when it is missing.</summary>
    public long? LastWriteTicks(string name)
    {
        var info = new FileInfo(PathOf(name));
        return info.Exists ? info.LastWriteTimeUtc.Ticks : null;
    }

    /// <summary>Creates the file, or truncates it, creating the directory when needed.</summary>
    public Stream Create(string name)
    {
        string path = PathOf(name);
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
    }

    /// <summary>
    /// Writes a file that must not exist yet, flushed to disk; an existing one throws <see cref="IOException"/> and is
    /// left as it is, and a failed write leaves nothing behind.
    /// </summary>
    public void WriteNew(string name, ReadOnlySpan<byte> bytes)
    {
        string path = PathOf(name);
        BeforeCreate?.Invoke(path);
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        try
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fs.Dispose();
            DeleteQuietly(path);
            throw;
        }
    }

    /// <summary>Appends to the file, creating it and the directory when needed.</summary>
    public Stream OpenAppend(string name)
    {
        string path = PathOf(name);
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Unbuffered: each append is written whole in one call, and a buffer would be 4 KB made for every one.
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }

    /// <summary>Removes the file if it exists.</summary>
    public void Delete(string name) => File.Delete(PathOf(name));

    /// <summary>Called before a file is opened for reading; tests throw from it to simulate a failing disk.</summary>
    internal Action<string>? BeforeOpenRead { get; set; }

    /// <summary>Called before a file (or a temporary one) is created; tests throw from it to simulate a full disk.</summary>
    internal Action<string>? BeforeCreate { get; set; }
}
