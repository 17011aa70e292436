/*
 * Checks what the command line does with the directory given as --data-dir: refuse it, create it,
 * or find it held by another game. The tests start short headless runs through CliRun and then
 * look at the exit code, the error line and the files left on disk. The locking test takes a
 * DirectoryLock itself to play the part of the running game, and repeats the same commands once
 * the lock is released.
 */
using Arcstar.Platform.Files;

namespace Arcstar.Cli.Tests;

/// <summary>The data directory is checked before the game starts: a bad one is one line and exit code 2, a good one is made.</summary>
public sealed class DataDirectoryTests : IDisposable
{
    /// <summary>
    /// Fresh for each test and each theory row, which the exact file listings below rely on.
    /// </summary>
    private readonly TempFolder _tmp = new();

    public void Dispose() => _tmp.Dispose();

    [Theory]
    [InlineData("", "--data-dir needs a directory (got an empty value)")]
    [InlineData("   ", "--data-dir needs a directory (got an empty value)")]
    [InlineData("{file}", "the data directory '{file}' is a file; give --data-dir a directory")]
    [InlineData("{file}/below", "the data directory '{file}/below' cannot be created: '{file}' is a file")]
    [InlineData("{tmp}/save-is-a-folder", "'{tmp}/save-is-a-folder/zephyr_relase' is a directory where the game keeps its file zephyr_relase; move it away or give another --data-dir")]
    [InlineData("{tmp}/log-is-a-folder", "'{tmp}/log-is-a-folder/analytics.jsonl' is a directory where the game keeps its file analytics.jsonl; move it away or give another --data-dir")]
    public void A_data_directory_the_game_cannot_use_is_refused_before_the_game_starts(string dataDir, string message)
    {
        // Serves two rows: as the data directory itself, and as a parent under which no directory
        // can be made.
        string file = _tmp.Write("file", "not a folder");
        // A directory takes the name of the save file here, and that of the event log below, so
        // each parent is a usable directory that fails only on the one name inside it.
        Directory.CreateDirectory(_tmp.Combine("save-is-a-folder/zephyr_relase"));
        Directory.CreateDirectory(_tmp.Combine("log-is-a-folder/analytics.jsonl"));
        string Expand(string s) => s.Replace("{tmp}", _tmp.Path, StringComparison.Ordinal).Replace("{file}", file, StringComparison.Ordinal);

        (int code, _, string err) = CliRun.Run("--headless", "--scene", "level_1", "--max-seconds", "1", "--data-dir", Expand(dataDir));

        Assert.Equal(2, code);
        // Single throws if there is a second line, so the comparison covers all of standard error.
        Assert.Equal("arcstar: " + Expand(message), err.TrimEnd().Split('\n').Single());
        // GetFiles lists only the top level and leaves directories out, so "file" alone means that
        // the refused run dropped no file beside it.
        Assert.Equal(["file"], Directory.GetFiles(_tmp.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_missing_data_directory_is_made_and_the_run_writes_its_events_there_and_nothing_else()
    {
        // None of the three levels exists yet, so the run has to create the parents as well.
        string data = _tmp.Combine("new/nested/data");
        (int code, string output, string err) = CliRun.Run("--headless", "--scene", "level_1", "--max-seconds", "1", "--data-dir", data, "--seed", "7");
        Assert.True(code == 0, err);
        Assert.Equal(("", ""), (output, err));
        // Sorted because GetFiles promises no order. The exact list also shows that this
        // one-second run leaves no save file.
        Assert.Equal(["analytics.jsonl", "arcstar.lock"], Directory.GetFiles(data).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_second_game_or_the_save_tool_on_a_data_directory_that_a_game_holds_says_so_and_exits_2()
    {
        // The save lies directly in the directory locked below, which is what ties it to the
        // running game.
        string save = _tmp.Combine("zephyr_relase");
        // The lock is held until the end of this block, so both commands inside meet a directory
        // in use.
        using (DirectoryLock running = DirectoryLock.TryAcquire(_tmp.Path)!)
        {
            (int code, _, string err) = CliRun.Run("--headless", "--scene", "sandbox", "--max-seconds", "0.1", "--data-dir", _tmp.Path);
            Assert.Equal(2, code);
            Assert.Equal($"arcstar: another game is running on the data directory '{_tmp.Path}'; close it first, or give another --data-dir", err.TrimEnd());

            (code, _, err) = CliRun.Run("save", "set", save, "money=5");
            Assert.Equal(2, code);
            Assert.Equal($"arcstar: '{save}' belongs to a game that is running; close it first", err.TrimEnd());
            // The refusal has to come before the tool writes anything.
            Assert.False(File.Exists(save));
        }
        // The same two commands succeed once the lock is disposed, so it was the lock that refused
        // them and not their arguments.
        Assert.Equal(0, CliRun.Run("save", "set", save, "money=5").Code);
        Assert.Equal(0, CliRun.Run("--headless", "--scene", "sandbox", "--max-seconds", "0.1", "--data-dir", _tmp.Path).Code);
    }
}
