using Arcstar.Platform.Files;

namespace Arcstar.Game;

public sealed partial class SaveFile
{
    /// <summary>
    /// Puts <paramref name="bytes"/> in place. The order makes every moment of a crash safe: the new file is
    /// flushed to a temporary file first; then the old record becomes the previous copy; then the check names both;
    /// only then does the rename put the new file in place. Until that rename the old file is still in place and
    /// still vouched for (as the previous copy), and after it the new one is.
    /// </summary>
    private bool WriteBytes(byte[] bytes)
    {
        try
        {
            using StagedFile staged = _files.Stage(Name, bytes);
            byte[]? previous = _previous;
            if (previous is null) _files.Delete(PreviousName);
            else _files.WriteAtomically(PreviousName, previous);
            var check = new SaveCheck(SaveCheck.Hash(bytes), staged.WriteTicks, previous is null ? null : SaveCheck.Hash(previous));
            _files.WriteAtomically(CheckName, check.ToBytes());
            staged.Commit();
            _previous = bytes;
            LastWriteFailed = false;
            _status.Succeeded();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed($"Progress not saved to '{FullPath}': {e.Message}");
            return false;
        }
    }
}
