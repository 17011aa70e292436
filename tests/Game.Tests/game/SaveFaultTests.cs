/*
 * Injects faults through the hooks of `DataFiles`, which run just before a file is opened, created
 * or replaced, and may throw or run other code there. A test usually stores a record, sets a hook
 * or damages the file, then checks what `Load` and `Write` returned, what is on disk and what was
 * logged. `File()` makes a new `SaveFile` over the same folder, so a later load by another object
 * shows what the disk alone preserves. Where a test keeps one object, it is because a failed
 * `Load` decides whether that object may `Write`.
 */
namespace Arcstar.Game.Tests.game;

/// <summary>
/// Faults that could lose a player's progress: files that cannot be read for now, things that are not files, two
/// writers at once, damage after the game wrote a file, backups that pile up, and failures to save.
/// </summary>
public sealed class SaveFaultTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string SavePath => _folder.SavePath;

    private List<string> Lines => _folder.Lines;

    /// <summary>
    /// This name hides `System.IO.File` inside the class, which is why direct disk access below is
    /// written with the full namespace.
    /// </summary>
    private SaveFile File() => _folder.File();

    /// <summary>
    /// Passes only the names, and the test looks up the exception. As a property it is evaluated on
    /// access, after the dictionary declared below it has been filled.
    /// </summary>
    public static TheoryData<string> PassingReadErrors => [.. PassingErrors.Keys];

    /// <summary>
    /// Factories, so each throw gets a new exception object. The second argument of `IOException`
    /// sets its `HResult`.
    /// </summary>
    private static readonly Dictionary<string, Func<Exception>> PassingErrors = new()
    {
        ["permission denied"] = () => new UnauthorizedAccessException("Access to the path is denied."),
        ["too many open files"] = () => new IOException("Too many open files", 24),
        ["input/output error"] = () => new IOException("Input/output error", 5),
    };

    [Theory]
    [MemberData(nameof(PassingReadErrors))]
    public void A_file_that_cannot_be_read_for_now_stays_in_place_and_is_never_saved_over(string error)
    {
        File().Write(SaveRecords.Varied());
        byte[] stored = _folder.Stored();
        // Set after the first save, so that one goes through undisturbed.
        _folder.Files.BeforeOpenRead = _ => throw PassingErrors[error]();

        SaveFile file = File();
        SaveRecords.AssertSame(new Save(), file.Load());
        Assert.Equal(SaveLoadResult.LeftInPlace, file.LastLoad);
        // The same object must refuse to save: it handed out defaults, and writing them would
        // replace progress that is still on disk.
        Assert.False(file.Write(new Save()));

        Assert.Equal(stored, _folder.Stored());
        Assert.Empty(_folder.Backups());
        Assert.Contains("cannot be read", Lines[0]);
        // The final full stop is trimmed so the check holds whether or not the log keeps it within
        // a longer sentence.
        Assert.Contains(PassingErrors[error]().Message.TrimEnd('.'), Lines[0]);
        // With the fault gone, a new object loads the stored record, which shows that the failure
        // cost nothing.
        _folder.Files.BeforeOpenRead = null;
        SaveRecords.AssertSame(SaveRecords.Varied(), File().Load());
    }

    [Fact]
    public async Task A_pipe_or_a_directory_in_the_place_of_the_file_is_refused_without_waiting_and_left_alone()
    {
        Directory.CreateDirectory(_folder.Dir);
        // Opening a pipe for reading normally blocks until a writer opens it, the wait this test
        // must catch. It needs the `mkfifo` program, and the directory has to exist first.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", SavePath)) await mkfifo.WaitForExitAsync();
        Directory.CreateDirectory(Path.Combine(_folder.Dir, "other"));

        foreach (string name in new[] { BuildSettings.SaveFileName, "other" })
        {
            Lines.Clear();
            var file = new SaveFile(_folder.Files, _folder.Log, name);
            // Runs on another thread so that a blocked load can be timed out instead of hanging
            // the test run.
            Task<Save> load = Task.Run(file.Load);
            if (await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))) != load)
            {
                // Let the blocked reader go before failing.
                await System.IO.File.WriteAllBytesAsync(SavePath, []);
                Assert.Fail($"loading {name} waited for a writer");
            }
            SaveRecords.AssertSame(new Save(), await load);
            Assert.False(file.Write(new Save()));
            Assert.Contains("not a regular file", Lines[0]);
        }
        // The pipe and the directory are the sole entries, so neither was renamed and no backup or
        // temporary file was added.
        Assert.Equal(["other", BuildSettings.SaveFileName], Directory.GetFileSystemEntries(_folder.Dir).Select(Path.GetFileName).Order());
        Assert.True(Directory.Exists(Path.Combine(_folder.Dir, "other")));
    }

    [Fact]
    public void Two_writers_at_once_never_share_a_temporary_file_and_each_puts_a_whole_record_in_place()
    {
        Save first = SaveRecords.Varied(), second = new() { Money = 2 };
        var temporaries = new List<string>();
        // Set inside the hook's condition before the second save starts. That save triggers the
        // hook again, and without the flag it would start a third save, and so on.
        bool secondWritten = false;
        _folder.Files.BeforeReplace = (temp, path) =>
        {
            // Only replacements of the save itself count; other files replaced along the way would
            // add to the list.
            if (path != SavePath) return;
            temporaries.Add(temp);
            // The second writer runs all of its save while the first is about to rename its own.
            if (!secondWritten && (secondWritten = true)) Assert.True(File().Write(second));
        };

        Assert.True(File().Write(first));

        Assert.Equal(2, temporaries.Distinct().Count());
        // The second save finishes inside the first one's hook, and the first then renames its
        // file over it, so the first record is the one that stays.
        SaveRecords.AssertSame(first, SaveFormat.Read(_folder.Stored()));
        Assert.Empty(Directory.GetFiles(_folder.Dir, "*.tmp"));
    }

    [Fact]
    public void A_value_changed_in_place_after_the_game_wrote_it_is_caught_and_the_previous_save_comes_back()
    {
        // Two separate records, so changing `after` leaves `before` as it was for the comparisons.
        Save before = SaveRecords.Varied(), after = SaveRecords.Varied();
        after.Money = 200;
        SaveFile writer = File();
        writer.Write(before);
        writer.Write(after);
        byte[] good = _folder.Stored();
        // The write time is put back after the damage, so a newer timestamp cannot give the change
        // away.
        DateTime written = System.IO.File.GetLastWriteTimeUtc(SavePath);
        byte[] flipped = [.. good];
        int money = FindInt(good, 200);
        // Turns 200 (0xC8) into 136 (0x88). The file still parses and the amount is plausible, so
        // neither the format nor a range check would notice.
        flipped[money] ^= 0x40;
        System.IO.File.WriteAllBytes(SavePath, flipped);
        System.IO.File.SetLastWriteTimeUtc(SavePath, written);

        SaveFile file = File();
        Save loaded = file.Load();

        SaveRecords.AssertSame(before, loaded);
        Assert.Equal(SaveLoadResult.Recovered, file.LastLoad);
        // The damaged bytes are kept as the one backup, while the previous save is put back in
        // place.
        Assert.Equal(flipped, System.IO.File.ReadAllBytes(Assert.Single(_folder.Backups())));
        Assert.Equal(SaveFormat.Write(before), _folder.Stored());
        Assert.Contains("went back to the previous save", Assert.Single(Lines));
        SaveRecords.AssertSame(before, File().Load());
    }

    [Fact]
    public void Only_the_newest_backups_are_kept()
    {
        for (byte n = 1; n <= 8; n++)
        {
            _folder.Plant([n]);
            File().Load();
        }
        // Eight bad files leave five backups: 1, 2 and 3 are gone. `Backups` sorts by name length
        // before name, which gives this oldest-first order.
        Assert.Equal([[4], [5], [6], [7], [8]], _folder.Backups().Select(System.IO.File.ReadAllBytes));
    }

    [Fact]
    public void A_bad_file_that_cannot_be_kept_aside_is_not_overwritten_by_the_next_save()
    {
        _folder.Plant([1, 2, 3]);
        // Fails only the creation of backups. Other files could still be created, so the refused
        // save below is the save file's own decision and not this fault.
        _folder.Files.BeforeCreate = path =>
        {
            if (path.Contains(".bad", StringComparison.Ordinal)) throw new IOException("No space left on device");
        };

        SaveFile file = File();
        SaveRecords.AssertSame(new Save(), file.Load());
        Assert.Equal(SaveLoadResult.LeftInPlace, file.LastLoad);
        Assert.False(file.Write(new Save()));

        Assert.Equal([1, 2, 3], _folder.Stored());
        Assert.Contains("left untouched", Lines[0]);
        Assert.Contains("No space left on device", Lines[0]);
        Assert.Contains("not saved", Lines[1]);
    }

    [Fact]
    public void A_failure_to_save_is_shown_once_until_a_save_succeeds_again()
    {
        using var t = new TestEngine();
        SaveStatus status = t.Engine.GetSystem<SaveStatus>();
        t.Engine.Files.BeforeReplace = (_, _) => throw new IOException("No space left on device");

        // Three failed saves in a row produce a single error line, while the notice stays up.
        for (int scene = 0; scene < 3; scene++) Assert.False(SaveFile.Of(t.Engine).Write(new Save()));
        Assert.Single(t.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("No space left on device", status.Notice);

        t.Engine.Files.BeforeReplace = null;
        // A success clears the notice and lets the next failure be logged, which brings the total
        // to two errors.
        Assert.True(SaveFile.Of(t.Engine).Write(new Save()));
        Assert.Null(status.Notice);
        t.Engine.Files.BeforeReplace = (_, _) => throw new IOException("Input/output error");
        Assert.False(SaveFile.Of(t.Engine).Write(new Save()));
        Assert.Equal(2, t.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.Contains("Input/output error", status.Notice);
    }

    /// <summary>
    /// Finds the first place with the four bytes of `value` in the machine's byte order, or -1. The
    /// caller needs a value whose bytes do not occur earlier; 200 is C8 00 00 00 on a little-endian
    /// machine.
    /// </summary>
    private static int FindInt(byte[] bytes, int value)
    {
        byte[] pattern = BitConverter.GetBytes(value);
        return bytes.AsSpan().IndexOf(pattern);
    }
}
