using Arcstar.Platform.Files;

namespace Arcstar.Game;

public sealed partial class SaveFile
{
    /// <summary>
    /// Like <see cref="Write"/>, but the disk's part (its flushes take milliseconds, more on a busy disk) runs on a
    /// worker while the frames go on. The record is taken as it is now. The outcome lands on the main thread: in the
    /// next frame (<see cref="SaveStatus"/>), or at once when this run's save files next load, read or write, which
    /// wait for it, so no one reads the file while it is being replaced.
    /// </summary>
    public void WriteInBackground(Save save)
    {
        if (HeldBack()) return;
        byte[] bytes = SaveFormat.Write(save);
        byte[]? previous = _previous;
        _status.Begin(Task.Run(() => WriteToDisk(bytes, previous)), failure => Landed(bytes, failure));
    }

    /// <summary>Waits for a write still on its worker and takes in its outcome (see <see cref="LastWriteFailed"/>).</summary>
    public void Settle() => _status.Settle();

    private bool WriteBytes(byte[] bytes) => Landed(bytes, WriteToDisk(bytes, _previous));

    /// <summary>
    /// Puts <paramref name="bytes"/> in place, on any thread; the failure's message, or null. The order makes every
    /// moment of a crash safe: the new file is flushed to a temporary file first; then the old record
    /// (<paramref name="previous"/>) becomes the previous copy; then the check names both; only then does the rename
    /// put the new file in place. Until that rename the old file is still in place and still vouched for (as the
    /// previous copy), and after it the new one is.
    /// </summary>
    private string? WriteToDisk(byte[] bytes, byte[]? previous)
    {
        try
        {
            using StagedFile staged = _files.Stage(Name, bytes);
            if (previous is null) _files.Delete(PreviousName);
            else _files.WriteAtomically(PreviousName, previous);
            var check = new SaveCheck(SaveCheck.Hash(bytes), staged.WriteTicks, previous is null ? null : SaveCheck.Hash(previous));
            _files.WriteAtomically(CheckName, check.ToBytes());
            staged.Commit();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Progress not saved to '{FullPath}': {e.Message}";
        }
    }

    private bool Landed(byte[] bytes, string? failure)
    {
        if (failure is not null)
        {
            Failed(failure);
            return false;
        }
        _previous = bytes;
        LastWriteFailed = false;
        _status.Succeeded();
        return true;
    }
}
