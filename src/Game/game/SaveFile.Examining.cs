namespace Arcstar.Game;

public sealed partial class SaveFile
{
    private enum FoundKind { Missing, Unreadable, Good, Damaged }

    /// <summary>What the save file holds. Bytes are null for a file too long to read; notes are about a good record.</summary>
    private sealed record Found(FoundKind Kind, byte[]? Bytes = null, Save? Record = null, string? Reason = null, SaveCheck? Check = null)
    {
        public List<string> Notes { get; } = [];
    }

    /// <summary>Reads the file and judges it against the check, changing nothing on disk.</summary>
    private Found Examine()
    {
        byte[] bytes;
        try
        {
            bytes = ReadBytes(Name);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new Found(FoundKind.Missing);
        }
        catch (SaveFormatException e)
        {
            return new Found(FoundKind.Damaged, Reason: e.Message, Check: ReadCheck());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Found(FoundKind.Unreadable, Reason: e.Message.TrimEnd('.'));
        }

        SaveCheck? check = ReadCheck();
        var notes = new List<string>();
        Save record;
        try
        {
            record = SaveFormat.Read(bytes, notes);
        }
        catch (SaveFormatException e)
        {
            return new Found(FoundKind.Damaged, bytes, Reason: e.Message, Check: check);
        }
        if (check is not null && !check.Vouches(bytes))
        {
            // Written at the time the check records, yet not what was written then: it changed where it lies.
            if (_files.LastWriteTicks(Name) == check.FileWriteTicks)
                return new Found(FoundKind.Damaged, bytes, Reason: "its bytes changed after the game wrote them", Check: check);
            notes.Add("it was written by another program since the game last saved, and is taken as it is");
        }
        var good = new Found(FoundKind.Good, bytes, record, Check: check);
        good.Notes.AddRange(notes);
        return good;
    }

    private byte[] ReadBytes(string name)
    {
        using Stream s = _files.OpenRead(name);
        if (s.Length > SaveFormat.MaxFileSize)
            throw new SaveFormatException($"it is {s.Length} bytes long, far more than a save file");
        byte[] bytes = new byte[s.Length];
        s.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The check beside the file, or null when there is none to trust.</summary>
    private SaveCheck? ReadCheck()
    {
        try
        {
            return SaveCheck.Parse(ReadBytes(CheckName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SaveFormatException)
        {
            return null;
        }
    }

    /// <summary>The previous copy, when the check vouches for it and it reads as a record.</summary>
    private (Save Record, byte[] Bytes)? ReadPrevious(SaveCheck? check)
    {
        if (check?.PreviousHash is not string hash) return null;
        try
        {
            byte[] bytes = ReadBytes(PreviousName);
            return SaveCheck.Hash(bytes) == hash ? (SaveFormat.Read(bytes), bytes) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SaveFormatException)
        {
            return null;
        }
    }

    /// <summary>A damaged file: kept as a backup, and the previous copy put back in its place when there is a good one.</summary>
    private Save Recover(Found damaged)
    {
        (Save Record, byte[] Bytes)? previous = ReadPrevious(damaged.Check);
        string? backup = KeepAside(damaged.Bytes, removeFile: previous is null, out string? failure);
        if (backup is null)
        {
            _heldBack = "is unusable and could not be kept aside";
            _log.Warn($"Save file '{FullPath}' is unusable: {damaged.Reason}; it could not be kept aside ({failure}), so it is left untouched and progress is not saved.");
            LastLoad = SaveLoadResult.LeftInPlace;
            return new Save();
        }
        if (previous is (Save record, byte[] bytes))
        {
            _log.Warn($"Save file '{FullPath}' is damaged: {damaged.Reason}; kept it as '{backup}' and went back to the previous save.");
            _previous = bytes;
            WriteBytes(bytes);
            SaveRules.Repair(record, _log);
            LastLoad = SaveLoadResult.Recovered;
            return record;
        }
        _log.Warn($"Save file '{FullPath}' is unusable: {damaged.Reason}; kept it as '{backup}' and started from the defaults.");
        _previous = null;
        LastLoad = SaveLoadResult.SetAside;
        return new Save();
    }
}
