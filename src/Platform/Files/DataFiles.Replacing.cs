using System.Globalization;

namespace Arcstar.Platform.Files;

public sealed partial class DataFiles
{
    private const string TemporarySuffix = ".tmp";

    // Temporaries older than this belong to a writer that died; a live write takes milliseconds.
    private static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromMinutes(1);

    private static int s_temporaryCount;

    /// <summary>
    /// Replaces the file as a whole: the bytes go to a temporary file of this writer's own in the same directory,
    /// are flushed to disk, and the temporary file is renamed over the old one, then the directory is flushed. A
    /// crash leaves either the old file or the new one; two writers at once never share a temporary file.
    /// </summary>
    public void WriteAtomically(string name, ReadOnlySpan<byte> bytes)
    {
        using StagedFile staged = Stage(name, bytes);
        staged.Commit();
    }

    /// <summary>
    /// Writes the bytes that are to replace <paramref name="name"/> to a temporary file of their own, flushed to
    /// disk, without touching the file yet: <see cref="StagedFile.Commit"/> puts them in place, and disposing an
    /// uncommitted one removes the temporary file. An I/O failure leaves nothing behind and throws.
    /// </summary>
    public StagedFile Stage(string name, ReadOnlySpan<byte> bytes)
    {
        string path = PathOf(name);
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        int n = Interlocked.Increment(ref s_temporaryCount);
        string temp = string.Create(CultureInfo.InvariantCulture, $"{path}.{Environment.ProcessId}-{n}{TemporarySuffix}");
        BeforeCreate?.Invoke(temp);
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            return new StagedFile(this, temp, path, File.GetLastWriteTimeUtc(temp).Ticks);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteQuietly(temp);
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary files that writers of <paramref name="name"/> left behind when they were killed (and
    /// the fixed-name one of older builds), once they are old enough that no live writer can own them.
    /// </summary>
    public void RemoveStaleTemporaries(string name)
    {
        string path = PathOf(name);
        string folder = Path.GetDirectoryName(path)!;
        string prefix = Path.GetFileName(path) + ".";
        long staleBefore = new Timing.SystemClock().UtcNowTicks - StaleTemporaryAge.Ticks;
        try
        {
            foreach (string file in System.IO.Directory.EnumerateFiles(folder, prefix + "*" + TemporarySuffix))
            {
                string middle = Path.GetFileName(file)[prefix.Length..^TemporarySuffix.Length];
                bool ours = middle.Length == 0 || middle.All(c => char.IsAsciiDigit(c) || c == '-');
                if (ours && File.GetLastWriteTimeUtc(file).Ticks < staleBefore)
                    DeleteQuietly(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tidying only: a directory that cannot be listed keeps its leftovers.
        }
    }

    internal void Replace(string temp, string path)
    {
        BeforeReplace?.Invoke(temp, path);
        File.Move(temp, path, overwrite: true);
        NativeFiles.SyncDirectory(Path.GetDirectoryName(path)!);
    }

    internal static void DeleteQuietly(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Called between writing the temporary file and renaming it; tests use it to simulate a crash.</summary>
    internal Action<string, string>? BeforeReplace { get; set; }
}
