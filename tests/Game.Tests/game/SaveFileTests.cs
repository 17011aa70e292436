/*
 * Checks loading and saving of the save file on a real disk: defaults, round trips, values out of
 * range, backups of bad files and an interrupted replacement. `SaveFolder` supplies the directory,
 * the file layer and the captured log lines. Most tests plant or write a file, load it through a
 * new `SaveFile`, then compare the record, the bytes left on disk and the log.
 */
using Arcstar.Platform.Files;

namespace Arcstar.Game.Tests.game;

public sealed class SaveFileTests : IDisposable
{
    private readonly SaveFolder _folder = new();
    private readonly string _dir;
    private readonly DataFiles _files;
    private readonly List<string> _lines;

    /// <summary>
    /// Copies references, not contents: a hook set on `_files` acts on the saves made by `File()`,
    /// and `_lines` grows as they log. The folder exists by now because field initializers run
    /// before the constructor body.
    /// </summary>
    public SaveFileTests() => (_dir, _files, _lines) = (_folder.Dir, _folder.Files, _folder.Lines);

    public void Dispose() => _folder.Dispose();

    private string SavePath => _folder.SavePath;

    private SaveFile File() => _folder.File();

    [Fact]
    public void Without_a_file_the_defaults_load_and_nothing_is_written()
    {
        Save s = File().Load();
        SaveRecords.AssertSame(new Save(), s);
        // Spells the defaults out, because a comparison with `new Save()` alone would follow any
        // change made to them.
        Assert.Equal((1, 5, 0, true, true, ""), (s.CurrLevel, s.Life, s.Money, s.MusicEnabled, s.VibrationEnabled, s.RatingDismissedAt));
        Assert.Equal((2400, 12, 12), (s.LevelLost.Length, s.UnlockedSkins.Length, s.UnlockedTrails.Length));
        // A missing directory and an empty one both pass.
        Assert.False(Directory.Exists(_dir) && Directory.EnumerateFileSystemEntries(_dir).Any());
        Assert.Empty(_lines);
    }

    [Fact]
    public void A_written_record_loads_back_identical()
    {
        Assert.True(File().Write(SaveRecords.Varied()));
        SaveRecords.AssertSame(SaveRecords.Varied(), File().Load());
        // A first save leaves two files, the record and its `.sum` companion, and no temporary
        // file.
        Assert.Equal(["zephyr_relase", "zephyr_relase.sum"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Values_that_would_break_a_level_load_as_their_defaults_with_a_log_line()
    {
        Save stored = SaveRecords.Varied();
        (stored.CurrLevel, stored.Money, stored.SelectedSkin, stored.SelectedTrail, stored.ResumeStage) = (0, -5, 12, -1, 9);
        (stored.Life, stored.LevelStarts) = (-3, int.MinValue);
        // `Write` stores the values as they are; correction happens on loading.
        File().Write(stored);
        byte[] before = System.IO.File.ReadAllBytes(SavePath);

        Save s = File().Load();

        // 12 is one past the last skin index, 11, and falls back to 0.
        Assert.Equal((1, 0, 0, 0, 0), (s.CurrLevel, s.Money, s.SelectedSkin, s.SelectedTrail, s.ResumeStage));
        // A bad value gives the default and not the nearest allowed number: life -3 becomes 5, not
        // 0.
        Assert.Equal((5, 0), (s.Life, s.LevelStarts));
        // Seven bad fields, one line for each.
        Assert.Equal(7, _lines.Count);
        Assert.Contains(_lines, l => l.Contains("life = -3 is out of range; using 5", StringComparison.Ordinal));
        Assert.Contains(_lines, l => l.Contains($"levelCountForAds = {int.MinValue} is out of range; using 0", StringComparison.Ordinal));
        Assert.Contains("currLevel = 0 is out of range; using 1", _lines[0]);
        // The corrected values live in the loaded record only; loading does not rewrite the file.
        Assert.Equal(before, System.IO.File.ReadAllBytes(SavePath));
    }

    public static TheoryData<string> BadFiles => [.. Bad.Keys];

    /// <summary>
    /// Each entry pairs the bytes with a piece of the reason the log must give. The bytes are built
    /// once and shared, so tests must not change them.
    /// </summary>
    private static readonly Dictionary<string, (byte[] Bytes, string Reason)> Bad = new()
    {
        ["truncated"] = (SaveFormat.Write(SaveRecords.Varied())[..300], "truncated"),
        ["wrong root"] = (new NrbfFileBuilder { ClassName = "Highscores" }.Build(SaveRecords.Varied()), "'Highscores'"),
        ["wrong length"] = (Lengthened(), "'levelLost' has 2401 items"),
    };

    /// <summary>
    /// Overrides the length the builder writes for the array, giving 2401 items where 2400 are
    /// required.
    /// </summary>
    private static byte[] Lengthened()
    {
        var b = new NrbfFileBuilder();
        b.Lengths["levelLost"] = 2401;
        return b.Build(SaveRecords.Varied());
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_kept_as_a_backup_and_the_game_starts_from_the_defaults(string file)
    {
        (byte[] bytes, string reason) = Bad[file];
        Directory.CreateDirectory(_dir);
        System.IO.File.WriteAllBytes(SavePath, bytes);

        SaveRecords.AssertSame(new Save(), File().Load());

        // The file is moved aside, not copied, so the next load finds no save at all.
        Assert.False(System.IO.File.Exists(SavePath));
        Assert.Equal(bytes, System.IO.File.ReadAllBytes(SavePath + ".bad"));
        string line = Assert.Single(_lines);
        Assert.Contains(SavePath, line);
        Assert.Contains(reason, line);
        Assert.Contains("zephyr_relase.bad", line);
    }

    [Fact]
    public void A_second_bad_file_never_overwrites_the_first_backup()
    {
        Directory.CreateDirectory(_dir);
        System.IO.File.WriteAllBytes(SavePath, [1, 2, 3]);
        File().Load();
        System.IO.File.WriteAllBytes(SavePath, [4, 5]);
        // Occupies the next backup name. The first bad file took `.bad`, so the second has to skip
        // `.bad2` and settle on `.bad3`.
        System.IO.File.WriteAllBytes(SavePath + ".bad2", [6]);
        File().Load();

        Assert.Equal([1, 2, 3], System.IO.File.ReadAllBytes(SavePath + ".bad"));
        Assert.Equal([6], System.IO.File.ReadAllBytes(SavePath + ".bad2"));
        Assert.Equal([4, 5], System.IO.File.ReadAllBytes(SavePath + ".bad3"));
        Assert.Contains("zephyr_relase.bad3", _lines[^1]);
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_leaves_the_old_file_whole()
    {
        Save old = SaveRecords.Varied();
        File().Write(old);
        // Runs when the temporary file is complete but not yet in place. Throwing here imitates a
        // crash at that point, and other paths pass so that the fault hits the save itself.
        _files.BeforeReplace = (temp, path) =>
        {
            if (path != SavePath) return;
            Assert.Equal(SaveFormat.Write(new Save()), System.IO.File.ReadAllBytes(temp));
            throw new IOException("power cut");
        };

        Assert.False(File().Write(new Save()));

        _files.BeforeReplace = null;
        SaveRecords.AssertSame(old, File().Load());
        // One line in all: the failed save logged it, and the load afterwards had nothing to
        // report.
        Assert.Contains("power cut", Assert.Single(_lines));
        Assert.False(System.IO.File.Exists(SavePath + ".bad"));
    }

    [Fact]
    public void A_save_replaces_the_whole_old_file()
    {
        Save longer = SaveRecords.Varied();
        // Makes the old file about 500 bytes longer than the new one, so a tail left by writing
        // over it in place would break the byte comparison.
        longer.RatingDismissedAt = new string('9', 500);
        File().Write(longer);
        File().Write(new Save());
        Assert.Equal(SaveFormat.Write(new Save()), System.IO.File.ReadAllBytes(SavePath));
    }
}
