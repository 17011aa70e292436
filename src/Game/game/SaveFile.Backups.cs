using System.Globalization;

namespace Arcstar.Game;

public sealed partial class SaveFile
{
    /// <summary>How many damaged files are kept aside; the oldest go first.</summary>
    public const int KeptBackups = 5;

    private const string BackupSuffix = ".bad";

    /// <summary>
    /// Keeps a damaged file as the newest backup (".bad", ".bad2", ... numbered on from the highest), then removes
    /// the oldest beyond <see cref="KeptBackups"/>. The bytes in hand are copied, so the file stays in place until it
    /// is replaced (or removed, with <paramref name="removeFile"/>); without them (a file too long to read) it is
    /// renamed. Returns the backup's name, or null with the reason when it could not be kept.
    /// </summary>
    private string? KeepAside(byte[]? bytes, bool removeFile, out string? failure)
    {
        failure = null;
        List<(int Number, string Name)> existing = Backups();
        int number = existing.Count == 0 ? 1 : existing[^1].Number + 1;
        string backup;
        for (; ; number++)
        {
            backup = BackupName(number);
            try
            {
                if (bytes is null)
                {
                    File.Move(FullPath, _files.PathOf(backup), overwrite: false);
                }
                else
                {
                    _files.WriteNew(backup, bytes);
                    if (removeFile) _files.Delete(Name);
                }
                break;
            }
            catch (IOException) when (_files.Exists(backup))
            {
                // Taken in the meantime: the next number.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = e.Message.TrimEnd('.');
                return null;
            }
        }
        existing.Add((number, backup));
        foreach ((_, string old) in existing.Take(Math.Max(0, existing.Count - KeptBackups)))
        {
            try { _files.Delete(old); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return backup;
    }

    private string BackupName(int number) =>
        Name + BackupSuffix + (number == 1 ? "" : number.ToString(CultureInfo.InvariantCulture));

    /// <summary>The backups there are, oldest (lowest number) first.</summary>
    private List<(int Number, string Name)> Backups()
    {
        var found = new List<(int, string)>();
        string prefix = Name + BackupSuffix;
        try
        {
            foreach (string path in Directory.EnumerateFiles(_files.Directory, prefix + "*"))
            {
                string digits = Path.GetFileName(path)[prefix.Length..];
                if (digits.Length == 0) found.Add((1, prefix));
                else if (digits[0] != '0' && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 1)
                    found.Add((n, prefix + digits));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A directory that cannot be listed has no backups to count; the new one is tried as the first.
        }
        found.Sort();
        return found;
    }
}
