using Arcstar.Platform.Files;

namespace Arcstar.Game;

/// <summary>
/// The save file in the data directory, with the two companions the game keeps beside it: a check of what it
/// wrote last (<see cref="SaveCheck"/>) and the previous copy. Loading never fails and never loses a file: a missing
/// file gives the defaults; a damaged one is kept as a backup and the previous copy comes back in its place; a file
/// that cannot be read for now is left where it is and never saved over. Writing replaces the file atomically, so a
/// crash leaves the old file or the new one, whole. Other writers of the format (older builds, other programs) write
/// only the save file, and what they write loads as it is.
/// </summary>
public sealed partial class SaveFile
{
    /// <summary>Appended to the save file's name for the previous copy and for the check.</summary>
    public const string PreviousSuffix = ".prev", CheckSuffix = ".sum";

    private readonly DataFiles _files;
    private readonly Logger _log;
    private readonly SaveStatus _status;

    // The bytes of the good record now in the file: kept as the previous copy by the next write.
    private byte[]? _previous;
    private bool _examined;
    // Why nothing may be written over the file in this run, once it could not be read or kept aside.
    private string? _heldBack;

    /// <summary>The file <paramref name="name"/> of <paramref name="files"/>; failures go to <paramref name="status"/>, which every scene of a run shares.</summary>
    public SaveFile(DataFiles files, Logger log, string name = BuildSettings.SaveFileName, SaveStatus? status = null)
    {
        _files = files;
        _log = log;
        _status = status ?? new SaveStatus();
        Name = name;
        _files.PathOf(name);
    }

    /// <summary>The save file of a running game.</summary>
    public static SaveFile Of(Engine engine) => new(engine.Files, engine.Log, status: engine.GetSystem<SaveStatus>());

    public string Name { get; }

    public string FullPath => _files.PathOf(Name);

    public bool Exists => _files.Exists(Name);

    /// <summary>The previous copy's name: the record the last save replaced.</summary>
    public string PreviousName => Name + PreviousSuffix;

    /// <summary>The check's name.</summary>
    public string CheckName => Name + CheckSuffix;

    /// <summary>What the last <see cref="Load"/> found.</summary>
    public SaveLoadResult LastLoad { get; private set; }

    /// <summary>The last write failed: the record holds progress that the file lacks.</summary>
    public bool LastWriteFailed { get; private set; }

    /// <summary>
    /// The stored record, or a record with the defaults when there is no usable file (see <see cref="LastLoad"/>).
    /// Out-of-range values are set back (<see cref="SaveRules.Repair"/>), each with a log line.
    /// </summary>
    public Save Load()
    {
        _status.Settle();
        _files.RemoveStaleTemporaries(Name);
        Found found = Examine();
        _examined = true;
        switch (found.Kind)
        {
            case FoundKind.Missing:
                _previous = null;
                LastLoad = SaveLoadResult.Fresh;
                return new Save();
            case FoundKind.Unreadable:
                _heldBack = $"could not be read ({found.Reason})";
                _status.Failed($"Save file '{FullPath}' cannot be read now ({found.Reason}); it is left as it is, this run starts from the defaults, and nothing is saved over it.", _log);
                LastLoad = SaveLoadResult.LeftInPlace;
                return new Save();
            case FoundKind.Good:
                _previous = found.Bytes;
                foreach (string note in found.Notes) _log.Info($"Save file '{FullPath}': {note}.");
                SaveRules.Repair(found.Record!, _log);
                LastLoad = SaveLoadResult.Read;
                return found.Record!;
            default:
                return Recover(found);
        }
    }

    /// <summary>
    /// The stored record as it is (nothing set back), or null when there is no file. A damaged file throws
    /// <see cref="SaveFormatException"/>; one that cannot be read now throws <see cref="SaveUnreadableException"/>.
    /// Nothing on disk changes.
    /// </summary>
    public Save? Read()
    {
        _status.Settle();
        Found found = Examine();
        _examined = true;
        switch (found.Kind)
        {
            case FoundKind.Missing:
                _previous = null;
                return null;
            case FoundKind.Unreadable:
                _heldBack = $"could not be read ({found.Reason})";
                throw new SaveUnreadableException(found.Reason!);
            case FoundKind.Damaged:
                throw new SaveFormatException(found.Reason!);
            default:
                _previous = found.Bytes;
                return found.Record;
        }
    }

    /// <summary>
    /// Writes the whole record in place of the old file, keeping the old one as the previous copy. A failure is
    /// reported (once a run to the player, <see cref="SaveStatus"/>) and leaves the old file. A file that was not
    /// loaded or read through this object is looked at first, so that a damaged one is kept aside and one that
    /// cannot be read is not overwritten.
    /// </summary>
    public bool Write(Save save)
    {
        if (HeldBack()) return false;
        return WriteBytes(SaveFormat.Write(save));
    }

    /// <summary>Lands a write on its worker first, then looks at a file not yet looked at; true when nothing may be written over it.</summary>
    private bool HeldBack()
    {
        _status.Settle();
        if (!_examined) Load();
        if (_heldBack is null) return false;
        Failed($"Progress not saved: '{FullPath}' {_heldBack}, and is kept as it is.");
        return true;
    }

    private void Failed(string message)
    {
        LastWriteFailed = true;
        _status.Failed(message, _log);
    }
}
