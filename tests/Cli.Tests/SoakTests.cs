/*
 * Tests the soak command at two levels. ProgressCheck is run directly on a folder in which Play
 * has logged coin events and then written a save, so each test decides whether the two agree. The
 * command itself is run for its refusals and for one short seeded soak, whose last output line is
 * parsed as JSON. The folder is shared by all steps of a test, so successive calls of Play add to
 * the same log and replace the same save.
 */
using System.Text.Json;
using Arcstar.Game;
using Arcstar.Platform.Files;
using Arcstar.Platform.Services;
using Arcstar.Soak;

namespace Arcstar.Cli.Tests;

/// <summary>"arcstar soak": the check it makes after every play, its bad input, and a short soak of the game's levels.</summary>
public sealed class SoakTests : IDisposable
{
    private readonly TempFolder _tmp = new();
    private readonly Logger _quiet = new() { Sink = null };

    public void Dispose() => _tmp.Dispose();

    /// <summary>
    /// The unaccounted figure is the saved coins minus the sum of the changes: 150 - (100 + 300) =
    /// -250, and 40 - 0 = +40. A null problem means that the two sides agree.
    /// </summary>
    public static TheoryData<string, int[], int, string?> Ledgers => new()
    {
        { "a claim, free coins and a spend, each with its event", [100, 300, -150], 250, null },
        { "a spend without its event", [100, 300], 150, "the save holds 150 coins, but the logs account for 400 (-250 unaccounted)" },
        { "a claim whose save was lost", [100, 495], 100, "the save holds 100 coins, but the logs account for 595 (-495 unaccounted)" },
        { "coins from nowhere", [], 40, "the save holds 40 coins, but the logs account for 0 (+40 unaccounted)" },
    };

    [Theory]
    [MemberData(nameof(Ledgers))]
    public void The_check_finds_coins_the_event_log_does_not_account_for(string play, int[] changes, int saved, string? problem)
    {
        Play(changes, saved);

        IReadOnlyList<string> found = new ProgressCheck(_tmp.Path).Check();

        if (problem is null) Assert.Empty(found);
        else Assert.Equal(problem, Assert.Single(found));
        // The description only labels the row in the test report; the discard counts as a use of
        // the parameter.
        _ = play;
    }

    [Fact]
    public void A_fault_is_reported_once_and_later_plays_are_counted_from_the_save_on()
    {
        // One instance must serve both plays, because it carries the count from one check to the
        // next.
        var check = new ProgressCheck(_tmp.Path);
        Play([100], 0);
        Assert.Single(check.Check());

        // The next play banks 100 more, with its event: it adds up from what the save held.
        Play([100], 100);
        Assert.Empty(check.Check());
        // The two plays logged 200 in all, but after the first finding the count restarts from the
        // saved 0, so only the second 100 is in it.
        Assert.Equal(100, check.LoggedCoins);
    }

    [Fact]
    public void A_save_damaged_after_the_game_wrote_it_is_a_finding_even_when_the_previous_copy_saves_the_coins()
    {
        Play([100], 100);
        // A second save with the same coins makes the previous copy hold 100 as well, so falling
        // back to it leaves no coin difference.
        Play([], 100);
        string file = _tmp.Combine(BuildSettings.SaveFileName);
        DateTime written = File.GetLastWriteTimeUtc(file);
        byte[] bytes = File.ReadAllBytes(file);
        // Flipping one bit in the middle keeps the length unchanged, so only the content can give
        // the damage away.
        bytes[bytes.Length / 2] ^= 0x10;
        File.WriteAllBytes(file, bytes);
        // Damage in place, not a rewrite by another program: the file keeps the time the game wrote it at.
        File.SetLastWriteTimeUtc(file, written);

        // Single matters: 100 logged against 100 recovered adds up, so the state of the file must
        // be the one finding.
        string problem = Assert.Single(new ProgressCheck(_tmp.Path).Check());

        Assert.StartsWith("the save file did not load as it is (Recovered)", problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Option '--plays' is required", "soak")]
    [InlineData("--plays takes a whole number from 1 to 10000000 (got '0')", "soak", "--plays", "0")]
    [InlineData("--workers takes a whole number from 1 to 256 (got '0')", "soak", "--plays", "1", "--workers", "0")]
    [InlineData("given to --content does not exist", "soak", "--plays", "1", "--content", "/nonexistent/arcstar-content")]
    public void Bad_input_gives_exit_code_2_and_one_line(string message, params string[] args) => CliRun.AssertBadInput(message, args);

    [Fact]
    public void A_soak_does_not_start_in_a_folder_that_holds_other_players()
    {
        // An empty file in a worker's folder is enough for the refusal; it need not be a readable
        // save.
        _tmp.Write("worker-1/zephyr_relase", "");

        (int code, _, string err) = CliRun.Run("soak", "--plays", "1", "--data-dir", _tmp.Path);

        Assert.Equal(2, code);
        Assert.Contains("is not empty", err, StringComparison.Ordinal);
    }

    [Fact]
    public void A_short_soak_of_the_game_s_levels_finds_no_behaviour_error_and_no_inconsistency()
    {
        (int code, string output, _) = CliRun.Run("soak", "--plays", "8", "--workers", "2", "--seed", "5", "--data-dir", _tmp.Combine("soak"));

        Assert.True(code == 0, output);
        string[] lines = output.TrimEnd().Split('\n');
        Assert.StartsWith("scenes: level_1 ", lines[0], StringComparison.Ordinal);
        using JsonDocument summary = JsonDocument.Parse(lines[^1]);
        JsonElement json = summary.RootElement;
        // The comparison is ordered, so moving a field in the summary fails the test as well as
        // renaming one.
        Assert.Equal(["plays", "errors", "inconsistencies", "rss_mb_after_100", "rss_mb_end", "seconds"], json.EnumerateObject().Select(p => p.Name));
        Assert.Equal((8, 0, 0), (json.GetProperty("plays").GetInt32(), json.GetProperty("errors").GetInt32(), json.GetProperty("inconsistencies").GetInt32()));
        // Eight plays never reach the hundredth, so the field is present but null.
        Assert.Equal(JsonValueKind.Null, json.GetProperty("rss_mb_after_100").ValueKind);
    }

    /// <summary>A play as the game leaves it: the coin events it logged, then the save it wrote.</summary>
    private void Play(int[] changes, int saved)
    {
        var files = new DataFiles(_tmp.Path);
        // The analytics are disposed before the save is written, which keeps the order of a real
        // play.
        using (var analytics = new DesktopAnalytics(files, _quiet))
        {
            // The sign picks the source: -150 is logged as a spend, 100 as a level reward.
            foreach (int c in changes)
                analytics.ReportEvent(CoinPurse.ChangeEvent, [new(CoinPurse.AmountKey, c), new(CoinPurse.SourceKey, c < 0 ? CoinPurse.FromSpend : CoinPurse.FromLevelReward)]);
        }
        var file = new SaveFile(files, _quiet);
        file.Load();
        // The saved amount is independent of the changes, which is how a test makes them disagree.
        // A failed write stops the test here instead of looking like lost coins.
        Assert.True(file.Write(new Save { Money = saved }));
    }
}
