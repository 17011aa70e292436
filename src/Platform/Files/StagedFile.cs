namespace Arcstar.Platform.Files;

/// <summary>
/// New bytes for a file, flushed to a temporary file of their own and not yet in place (<see cref="DataFiles.Stage"/>).
/// The owner commits it once, or disposes it to throw it away; disposing a committed one does nothing.
/// </summary>
public sealed class StagedFile : IDisposable
{
    private readonly DataFiles _files;
    private bool _done;

    internal StagedFile(DataFiles files, string temporaryPath, string path, long writeTicks)
    {
        _files = files;
        TemporaryPath = temporaryPath;
        Path = path;
        WriteTicks = writeTicks;
    }

    public string TemporaryPath { get; }

    /// <summary>The file it replaces.</summary>
    public string Path { get; }

    /// <summary>The last-write time, in UTC ticks, that the file will have once this is in place (a rename keeps it).</summary>
    public long WriteTicks { get; }

    /// <summary>Renames the temporary file over the file and flushes the directory; on failure the old file stays.</summary>
    public void Commit()
    {
        ObjectDisposedException.ThrowIf(_done, this);
        _done = true;
        try
        {
            _files.Replace(TemporaryPath, Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DataFiles.DeleteQuietly(TemporaryPath);
            throw;
        }
    }

    public void Dispose()
    {
        if (_done) return;
        _done = true;
        DataFiles.DeleteQuietly(TemporaryPath);
    }
}
