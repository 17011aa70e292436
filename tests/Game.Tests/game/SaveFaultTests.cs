using System.Formats.Nrbf;

namespace Arcstar.Game.Tests.game;

/// <summary>
/// Faults that could lose a player's progress: files that cannot be read for now, things that are not files, two
/// writers at once, damage after the game wrote a file, files of other versions, and backups that pile up.
/// </summary>
public sealed class SaveFaultTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string SavePath => _folder.SavePath;

    private List<string> Lines => _folder.Lines;

    private SaveFile File() => _folder.File();

    public static TheoryData<string> PassingReadErrors => [.. PassingErrors.Keys];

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
        _folder.Files.BeforeOpenRead = _ => throw PassingErrors[error]();

        SaveFile file = File();
        SaveRecords.AssertSame(new Save(), file.Load());
        Assert.Equal(SaveLoadResult.LeftInPlace, file.LastLoad);
        Assert.False(file.Write(new Save()));

        Assert.Equal(stored, _folder.Stored());
        Assert.Empty(_folder.Backups());
        Assert.Contains("cannot be read", Lines[0]);
        Assert.Contains(PassingErrors[error]().Message.TrimEnd('.'), Lines[0]);
        _folder.Files.BeforeOpenRead = null;
        SaveRecords.AssertSame(SaveRecords.Varied(), File().Load());
    }

    [Fact]
    public async Task A_pipe_or_a_directory_in_the_place_of_the_file_is_refused_without_waiting_and_left_alone()
    {
        Directory.CreateDirectory(_folder.Dir);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", SavePath)) await mkfifo.WaitForExitAsync();
        Directory.CreateDirectory(Path.Combine(_folder.Dir, "other"));

        foreach (string name in new[] { BuildSettings.SaveFileName, "other" })
        {
            Lines.Clear();
            var file = new SaveFile(_folder.Files, _folder.Log, name);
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
        Assert.Equal(["other", BuildSettings.SaveFileName], Directory.GetFileSystemEntries(_folder.Dir).Select(Path.GetFileName).Order());
        Assert.True(Directory.Exists(Path.Combine(_folder.Dir, "other")));
    }

    [Fact]
    public void Two_writers_at_once_never_share_a_temporary_file_and_each_puts_a_whole_record_in_place()
    {
        Save first = SaveRecords.Varied(), second = new() { Money = 2 };
        var temporaries = new List<string>();
        bool secondWritten = false;
        _folder.Files.BeforeReplace = (temp, path) =>
        {
            if (path != SavePath) return;
            temporaries.Add(temp);
            // The second writer runs all of its save while the first is about to rename its own.
            if (!secondWritten && (secondWritten = true)) Assert.True(File().Write(second));
        };

        Assert.True(File().Write(first));

        Assert.Equal(2, temporaries.Distinct().Count());
        SaveRecords.AssertSame(first, SaveFormat.Read(_folder.Stored()));
        Assert.Empty(Directory.GetFiles(_folder.Dir, "*.tmp"));
    }

    [Fact]
    public void A_value_changed_in_place_after_the_game_wrote_it_is_caught_and_the_previous_save_comes_back()
    {
        Save before = SaveRecords.Varied(), after = SaveRecords.Varied();
        after.Money = 200;
        SaveFile writer = File();
        writer.Write(before);
        writer.Write(after);
        byte[] good = _folder.Stored();
        DateTime written = System.IO.File.GetLastWriteTimeUtc(SavePath);
        byte[] flipped = [.. good];
        int money = FindInt(good, 200);
        flipped[money] ^= 0x40;
        System.IO.File.WriteAllBytes(SavePath, flipped);
        System.IO.File.SetLastWriteTimeUtc(SavePath, written);

        SaveFile file = File();
        Save loaded = file.Load();

        SaveRecords.AssertSame(before, loaded);
        Assert.Equal(SaveLoadResult.Recovered, file.LastLoad);
        Assert.Equal(flipped, System.IO.File.ReadAllBytes(Assert.Single(_folder.Backups())));
        Assert.Equal(SaveFormat.Write(before), _folder.Stored());
        Assert.Contains("went back to the previous save", Assert.Single(Lines));
        SaveRecords.AssertSame(before, File().Load());
    }

    public static TheoryData<string> ForeignFiles => [.. Foreign.Keys];

    // Written without the game's check: an older build, or another program that writes the format.
    private static readonly Dictionary<string, Action<SaveFolder, byte[]>> Foreign = new()
    {
        ["on its own, as an older build leaves it"] = (folder, bytes) => folder.Plant(bytes),
        ["over a file the game wrote"] = (folder, bytes) =>
        {
            folder.File().Write(new Save { Money = 1 });
            folder.File().Write(new Save { Money = 2 });
            DateTime gameWrote = System.IO.File.GetLastWriteTimeUtc(folder.SavePath);
            folder.Plant(bytes);
            System.IO.File.SetLastWriteTimeUtc(folder.SavePath, gameWrote.AddSeconds(30));
        },
    };

    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void A_file_written_without_the_check_loads_as_it_is(string file)
    {
        byte[] bytes = new NrbfFileBuilder { LibraryName = "Assembly-CSharp", Arrays = Placement.Inline }.Build(SaveRecords.Varied());
        Foreign[file](_folder, bytes);

        SaveFile save = File();
        SaveRecords.AssertSame(SaveRecords.Varied(), save.Load());
        Assert.Equal(SaveLoadResult.Read, save.LastLoad);
        Assert.Empty(_folder.Backups());
        Assert.DoesNotContain(Lines, l => l.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_of_a_version_without_some_members_keeps_the_rest_and_takes_their_defaults()
    {
        var builder = new NrbfFileBuilder();
        builder.Omit.UnionWith(["adsOff", "levelLost", "timeToCloseStar"]);
        _folder.Plant(builder.Build(SaveRecords.Varied()));

        Save loaded = File().Load();

        Save expected = SaveRecords.Varied();
        (expected.AdsOff, expected.LevelLost, expected.RatingDismissedAt) = (false, new bool[Save.LevelLostLength], "");
        SaveRecords.AssertSame(expected, loaded);
        Assert.Contains(Lines, l => l.Contains("'levelLost'", StringComparison.Ordinal) && l.Contains("default", StringComparison.Ordinal));
    }

    [Fact]
    public void Members_of_a_newer_version_survive_a_save_cycles_and_all()
    {
        var builder = new NrbfFileBuilder();
        builder.Extra.AddRange([RawMember.Int("bestScore", 77), RawMember.Text("nick", 40, "Kai"), RawMember.Ints("scores", 41, 1, 2, 3), RawMember.Cycle("pal", 42, 43, 1, 5)]);
        _folder.Plant(builder.Build(SaveRecords.Varied()));

        SaveFile file = File();
        Save loaded = file.Load();
        Assert.True(loaded.ExtraMembers.Count == 4, string.Join("\n", Lines));
        loaded.Money = 9;
        Assert.True(file.Write(loaded));

        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(_folder.Stored()));
        Assert.Equal([.. SaveLayout.Members.Select(m => m.Name), "bestScore", "nick", "scores", "pal"], root.MemberNames);
        Assert.Equal(9, root.GetInt32("money"));
        Assert.Equal(77, root.GetRawValue("bestScore"));
        Assert.Equal("Kai", root.GetString("nick"));
        Assert.Equal([1, 2, 3], ((SZArrayRecord<int>)root.GetArrayRecord("scores")!).GetArray());
        ClassRecord pal = root.GetClassRecord("pal")!;
        Assert.Equal(("Pal", "Friends"), (pal.TypeName.FullName, pal.TypeName.AssemblyName?.FullName));
        Assert.Same(pal, pal.GetClassRecord("self"));
        Assert.Same(root, pal.GetClassRecord("root"));
        Assert.Equal(5, pal.GetInt32("n"));
        Save again = File().Load();
        Assert.Equal(4, again.ExtraMembers.Count);
    }

    [Fact]
    public void Only_the_newest_backups_are_kept()
    {
        for (byte n = 1; n <= 8; n++)
        {
            _folder.Plant([n]);
            File().Load();
        }
        Assert.Equal([[4], [5], [6], [7], [8]], _folder.Backups().Select(System.IO.File.ReadAllBytes));
    }

    [Fact]
    public void A_bad_file_that_cannot_be_kept_aside_is_not_overwritten_by_the_next_save()
    {
        _folder.Plant([1, 2, 3]);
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

        for (int scene = 0; scene < 3; scene++) Assert.False(SaveFile.Of(t.Engine).Write(new Save()));
        Assert.Single(t.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("No space left on device", status.Notice);

        t.Engine.Files.BeforeReplace = null;
        Assert.True(SaveFile.Of(t.Engine).Write(new Save()));
        Assert.Null(status.Notice);
        t.Engine.Files.BeforeReplace = (_, _) => throw new IOException("Input/output error");
        Assert.False(SaveFile.Of(t.Engine).Write(new Save()));
        Assert.Equal(2, t.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.Contains("Input/output error", status.Notice);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_end_of_a_run_saves_progress_whose_save_failed_and_a_crash_writes_nothing(bool crash)
    {
        using var f = new LevelFixture();
        f.Level(new LevelLayout());
        GameController gc = f.Start("level_5");
        Platform.Files.DataFiles files = f.T.Engine.Files;
        files.BeforeReplace = (_, _) => throw new IOException("No space left on device");
        gc.Coins.Gift(50);
        files.BeforeReplace = null;
        string save = Path.Combine(f.T.DataDirectory, BuildSettings.SaveFileName);
        Assert.False(System.IO.File.Exists(save));

        if (crash)
        {
            f.T.Engine.InputSource = new FailingInput();
            Assert.Throws<InvalidOperationException>(() => f.T.Engine.Frame(TestEngine.FrameTime));
            f.T.Engine.Dispose();
            Assert.False(System.IO.File.Exists(save));
        }
        else
        {
            f.T.Engine.EndRun();
            Assert.Equal(50, SaveFormat.Read(System.IO.File.ReadAllBytes(save)).Money);
        }
    }

    private sealed class FailingInput : Platform.Input.IInputSource
    {
        public void Poll(Platform.Input.InputState input, double realTime) => throw new InvalidOperationException("the input device went away");
    }

    private static int FindInt(byte[] bytes, int value)
    {
        byte[] pattern = BitConverter.GetBytes(value);
        return bytes.AsSpan().IndexOf(pattern);
    }
}
