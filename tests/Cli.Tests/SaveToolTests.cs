/*
 * Runs the save command line against one save file in a fresh temporary folder and checks exit
 * codes, messages and the bytes left behind. Refused input is expected to give code 2 and a single
 * error line, accepted input code 0. Results are read back in two ways: through SaveFormat, to see
 * what was stored, and through the JSON of "save show", to see what is displayed. The index and
 * run notation of flag lists is also tested directly on SaveCommand.SetItems.
 */
using System.Text.Json;
using Arcstar.Commands;
using Arcstar.Game;

namespace Arcstar.Cli.Tests;

/// <summary>"save set" takes only values the game accepts; "save show" keeps the lists of flags short.</summary>
public sealed class SaveToolTests : IDisposable
{
    private readonly TempFolder _tmp = new();

    public void Dispose() => _tmp.Dispose();

    /// <summary>
    /// Only the path is formed here; the file does not exist until a "save set" succeeds, which is
    /// what lets a test assert its absence.
    /// </summary>
    private string SaveFile => _tmp.Combine("zephyr_relase");

    [Theory]
    [InlineData("currLevel=0", "currLevel takes a whole number of at least 1 (got '0')")]
    [InlineData("currLevel=-3", "currLevel takes a whole number of at least 1 (got '-3')")]
    [InlineData("money=-5", "money takes a whole number of at least 0 (got '-5')")]
    [InlineData("currSkinPers=12", "currSkinPers takes a whole number from 0 to 11 (got '12')")]
    [InlineData("currSkinTrail=-1", "currSkinTrail takes a whole number from 0 to 11 (got '-1')")]
    [InlineData("loadThisStageForAds=5", "loadThisStageForAds takes a whole number from 0 to 4 (got '5')")]
    [InlineData("levelCountForAds=-1", "levelCountForAds takes a whole number of at least 0 (got '-1')")]
    [InlineData("life=-7", "life takes a whole number of at least 0 (got '-7')")]
    [InlineData("timeToCloseStar=hello", "timeToCloseStar takes nothing (never dismissed) or a UTC tick count, a whole number from 0 to 3155378975999999999 (got 'hello')")]
    [InlineData("timeToCloseStar=-5", "(got '-5')")]
    [InlineData("timeToCloseStar=3155378975999999999999", "(got '3155378975999999999999')")]
    public void A_value_the_game_would_not_accept_is_refused_with_its_range_and_nothing_is_written(string change, string message)
    {
        (int code, _, string err) = CliRun.Run("save", "set", SaveFile, "money=10", change);
        Assert.Equal(2, code);
        // The message is escaped because it holds parentheses, and [^\n]* keeps the match to one
        // line. That prefix also lets the last two rows give just the tail of their message.
        Assert.Matches("^arcstar: [^\n]*" + System.Text.RegularExpressions.Regex.Escape(message) + "$", err.TrimEnd());
        // The valid money=10 comes before the bad change, so a command that wrote changes one at a
        // time would leave a file here.
        Assert.False(File.Exists(SaveFile));
    }

    [Fact]
    public void The_ends_of_every_range_are_accepted()
    {
        // The two skin fields share the range 0 to 11, so one takes the top and the other the
        // bottom. The last value is the tick count of DateTime.MaxValue.
        string[] changes = ["currLevel=1", "money=0", "currSkinPers=11", "currSkinTrail=0", "loadThisStageForAds=4", "levelCountForAds=0", "life=0", "timeToCloseStar=3155378975999999999"];
        (int code, _, string err) = CliRun.Run(["save", "set", SaveFile, .. changes]);
        Assert.True(code == 0, err);
        // An empty value is accepted too and clears the tick count set just before; the read below
        // shows that the other fields survive this second write.
        Assert.Equal(0, CliRun.Run("save", "set", SaveFile, "timeToCloseStar=").Code);
        Save s = SaveFormat.Read(File.ReadAllBytes(SaveFile));
        Assert.Equal((1, 0, 11, 4, 0, ""), (s.CurrLevel, s.Money, s.SelectedSkin, s.ResumeStage, s.Life, s.RatingDismissedAt));
    }

    [Theory]
    [InlineData("show")]
    [InlineData("set")]
    public async Task A_pipe_or_a_device_is_refused_with_one_line_and_never_waited_on(string command)
    {
        string pipe = _tmp.Combine("pipe");
        // Opening a named pipe for reading blocks until something opens it for writing, and
        // nothing does here.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe)) await mkfifo.WaitForExitAsync();
        foreach (string file in new[] { pipe, "/dev/null" })
        {
            string[] args = command == "show" ? ["save", "show", file] : ["save", "set", file, "money=5"];
            // The command runs on another thread so that a blocked read becomes a failed test
            // after ten seconds instead of a hung test run.
            Task<(int Code, string Out, string Err)> run = Task.Run(() => CliRun.Run(args));
            if (await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(10))) != run)
            {
                // Opening the pipe for writing and closing it gives a blocked reader its end of
                // file, so its thread can finish.
                await File.WriteAllBytesAsync(pipe, []);
                Assert.Fail($"save {command} waited on {file}");
            }
            (int code, _, string err) = await run;
            Assert.Equal(2, code);
            Assert.Equal($"arcstar: '{file}' is a pipe or a device, not a regular file; give the path of a save file", err.TrimEnd());
        }
    }

    [Theory]
    [InlineData(new int[0], "")]
    [InlineData(new[] { 6 }, "6")]
    [InlineData(new[] { 8, 9 }, "8, 9")]
    [InlineData(new[] { 0, 1, 2, 3, 6 }, "0-3, 6")]
    [InlineData(new[] { 5, 2397, 2398, 2399 }, "5, 2397-2399")]
    public void Set_flags_are_shown_as_indexes_and_runs(int[] set, string shown)
    {
        // The array has the real length, and the last row sets index 2399, so a shorter length
        // would throw here.
        var flags = new bool[Save.LevelLostLength];
        foreach (int i in set) flags[i] = true;
        // A run is joined from three indexes on: 8 and 9 stay "8, 9", while 2397 to 2399 become
        // "2397-2399".
        Assert.Equal(shown, SaveCommand.SetItems(flags));
    }

    [Fact]
    public void Show_prints_one_short_line_a_field()
    {
        Assert.Equal(0, CliRun.Run("save", "set", SaveFile, "levelLost[4]=true", "levelLost[5]=true", "levelLost[6]=true", "openSkinPers[3]=true").Code);
        (int code, string json, _) = CliRun.Run("save", "show", SaveFile);
        Assert.Equal(0, code);
        // The limit covers the long levelLost list too, which fits because its flags are shown as
        // runs and not one by one.
        Assert.All(json.Split('\n'), line => Assert.True(line.Length < 80, line));
        using JsonDocument doc = JsonDocument.Parse(json);
        Assert.Equal("4-6", doc.RootElement.GetProperty("levelLost").GetProperty("set").GetString());
        Assert.Equal("3", doc.RootElement.GetProperty("openSkinPers").GetProperty("set").GetString());
        // No flag of this list was set, yet its length is still shown; 12 matches the indexes 0 to
        // 11 that currSkinTrail accepts.
        Assert.Equal(12, doc.RootElement.GetProperty("openSkinTrail").GetProperty("length").GetInt32());
    }
}
