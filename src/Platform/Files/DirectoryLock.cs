namespace Arcstar.Platform.Files;

/// <summary>
/// One writer per data directory: an exclusive lock on a small file in it, held for as long as this object lives.
/// The lock is the system's (an advisory file lock), so it goes away with its process, even a killed one; the file
/// itself stays, empty, so that no two processes ever race to create or remove it.
/// </summary>
public sealed class DirectoryLock : IDisposable
{
    /// <summary>The lock file's name in the directory.</summary>
    public const string FileName = "arcstar.lock";

    private readonly FileStream? _held;

    private DirectoryLock(FileStream? held, string path)
    {
        _held = held;
        Path = path;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>
    /// Takes the directory's lock, or returns null when another process (or another part of this one) holds it.
    /// Without <paramref name="create"/>, a directory that has no lock file has never had a game on it: the result
    /// then holds nothing and leaves no file behind. A directory where the lock file cannot be made or opened throws
    /// the <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> that says why.
    /// </summary>
    public static DirectoryLock? TryAcquire(string directory, bool create = true)
    {
        string path = System.IO.Path.Combine(System.IO.Path.GetFullPath(directory), FileName);
        if (!create && !File.Exists(path)) return new DirectoryLock(null, path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        try
        {
            // FileShare.None is an exclusive lock of the whole file, checked across processes.
            return new DirectoryLock(new FileStream(path, create ? FileMode.OpenOrCreate : FileMode.Open, FileAccess.ReadWrite, FileShare.None), path);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    public void Dispose() => _held?.Dispose();
}
