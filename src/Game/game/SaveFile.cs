using Arcstar.Platform.Files;

namespace Arcstar.Game;

/// <summary>
/// The save file in the data directory. Loading never fails: a missing file gives the defaults, and a file that
/// cannot be read is moved aside as a backup (never over an older one) so that nothing is lost, with one log line
/// saying why. Writing replaces the file atomically, so a crash leaves the old file or the new one, whole.
/// </summary>
public sealed class SaveFile
{
    private readonly DataFiles _files;
    private readonly Logger _log;

    // Set when an unreadable file could not be moved aside: it must not be overwritten by the next save.
    private bool _badFileInPlace;

    public SaveFile(DataFiles files, Logger log, string name = BuildSettings.SaveFileName)
    {
        _files = files;
        _log = log;
        Name = name;
        _files.PathOf(name);
    }

    /// <summary>The save file of a running game.</summary>
    public static SaveFile Of(Engine engine) => new(engine.Files, engine.Log);

    public string Name { get; }

    public string FullPath => _files.PathOf(Name);

    public bool Exists => _files.Exists(Name);

    /// <summary>
    /// The stored record, or a record with the defaults when there is no readable file. Out-of-range values are
    /// set back (<see cref="SaveRules.Repair"/>).
    /// </summary>
    public Save Load()
    {
        try
        {
            Save? stored = Read();
            if (stored is null) return new Save();
            SaveRules.Repair(stored, _log);
            return stored;
        }
        catch (SaveFormatException e)
        {
            KeepAside(e.Message);
            return new Save();
        }
    }

    /// <summary>The stored record, or null when there is no file; a file that is not a save file throws.</summary>
    public Save? Read()
    {
        byte[] bytes;
        try
        {
            using Stream s = _files.OpenRead(Name);
            if (s.Length > SaveFormat.MaxFileSize)
                throw new SaveFormatException($"it is {s.Length} bytes long, far more than a save file");
            bytes = new byte[s.Length];
            s.ReadExactly(bytes);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveFormatException("it cannot be read (" + e.Message.TrimEnd('.') + ")", e);
        }
        return SaveFormat.Read(bytes);
    }

    /// <summary>Writes the whole record in place of the old file. An I/O failure is logged and leaves the old file.</summary>
    public bool Write(Save save)
    {
        byte[] bytes = SaveFormat.Write(save);
        if (_badFileInPlace && _files.Exists(Name))
        {
            _log.Error($"Progress not saved: '{FullPath}' could not be read nor moved aside, and is kept as it is.");
            return false;
        }
        try
        {
            _files.WriteAtomically(Name, bytes);
            _badFileInPlace = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Progress not saved to '{FullPath}': {e.Message}");
            return false;
        }
    }

    private void KeepAside(string reason)
    {
        string path = FullPath;
        for (int n = 1; n < 1000; n++)
        {
            string backup = path + (n == 1 ? ".bad" : ".bad" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (File.Exists(backup)) continue;
            try
            {
                File.Move(path, backup, overwrite: false);
                _log.Warn($"Save file '{path}' is unusable: {reason}; kept it as '{Path.GetFileName(backup)}' and started from the defaults.");
                return;
            }
            catch (IOException) when (File.Exists(backup))
            {
                // Taken in the meantime: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _badFileInPlace = true;
                _log.Warn($"Save file '{path}' is unusable: {reason}; it could not be moved aside ({e.Message}), so it is left untouched and progress is not saved.");
                return;
            }
        }
        _badFileInPlace = true;
        _log.Warn($"Save file '{path}' is unusable: {reason}; no free backup name was found, so it is left untouched and progress is not saved.");
    }
}
