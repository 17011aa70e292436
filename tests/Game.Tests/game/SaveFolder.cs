using Arcstar.Platform.Files;

namespace Arcstar.Game.Tests.game;

/// <summary>A fresh data directory for save file tests, with the lines the save file logs.</summary>
public sealed class SaveFolder : IDisposable
{
    public SaveFolder()
    {
        Files = new DataFiles(Dir);
        Log.Written += (_, line) => Lines.Add(line);
    }

    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "arcstar-save-" + Guid.CreateVersion7().ToString("N"));

    public DataFiles Files { get; }

    public Logger Log { get; } = new() { Sink = null };

    public List<string> Lines { get; } = [];

    public string SavePath => Path.Combine(Dir, BuildSettings.SaveFileName);

    /// <summary>A save file object of its own, as each level scene makes one.</summary>
    public SaveFile File() => new(Files, Log);

    /// <summary>Puts <paramref name="bytes"/> in the place of the save file, as another program would.</summary>
    public void Plant(byte[] bytes)
    {
        Directory.CreateDirectory(Dir);
        System.IO.File.WriteAllBytes(SavePath, bytes);
    }

    public byte[] Stored() => System.IO.File.ReadAllBytes(SavePath);

    /// <summary>The backups the save file keeps aside, oldest first.</summary>
    public string[] Backups() =>
        [.. Directory.GetFiles(Dir, BuildSettings.SaveFileName + ".bad*").OrderBy(f => f.Length).ThenBy(f => f, StringComparer.Ordinal)];

    /// <summary>Empties the directory for the next case.</summary>
    public void Reset()
    {
        if (Directory.Exists(Dir)) Directory.Delete(Dir, recursive: true);
        Directory.CreateDirectory(Dir);
        Lines.Clear();
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
    }
}
