/*
 * Runs the solve command in process and checks its refusals, its report and the scripts it writes.
 * The main test solves level_1, reads the per-stage lines and the closing JSON line, then feeds
 * one written script back to the game's headless command line. The win is confirmed from the event
 * log of that replay, so the solver's own report is not taken as proof.
 */
using System.Text.Json;

namespace Arcstar.Cli.Tests;

/// <summary>"arcstar solve" as a level author runs it: its bad input, and a run whose report and scripts replay.</summary>
public sealed class SolveCommandTests : IDisposable
{
    private readonly TempFolder _tmp = new();

    public void Dispose() => _tmp.Dispose();

    /// <summary>
    /// The second row gives just the number 48, and its message shows that this finds the catalogue
    /// name 'level_48(Boss)'.
    /// </summary>
    [Theory]
    [InlineData("the level 'level_47' is in the catalogue but has no scene file yet", "solve", "level_47", "--content", "{catalogue only}")]
    [InlineData("the level 'level_48(Boss)' is in the catalogue but has no scene file yet", "solve", "48", "--content", "{catalogue only}")]
    [InlineData("unknown level 'level_99'", "solve", "level_99")]
    [InlineData("--aims takes a whole number from 2 to 1000 (got '1')", "solve", "--aims", "1")]
    [InlineData("--workers takes a whole number from 1 to 1024 (got 'all')", "solve", "--workers", "all")]
    [InlineData("given to --content does not exist", "solve", "--content", "/nonexistent/arcstar-content")]
    public void Bad_input_gives_exit_code_2_and_one_line(string message, params string[] args)
    {
        // "{catalogue only}" is a content folder whose catalogue lists levels that have no scene file.
        _tmp.Write("content/scenes/catalogue.json", """{ "scenes": ["startup", "level_47", "level_48(Boss)"] }""");
        // Attribute arguments must be constants, while the temporary path is known only at run
        // time, so the marker is swapped for the path here.
        CliRun.AssertBadInput(message, [.. args.Select(a => a == "{catalogue only}" ? _tmp.Combine("content") : a)]);
    }

    [Fact]
    public void Solving_level_1_reports_each_stage_writes_replayable_scripts_and_ends_with_the_summary_line()
    {
        string scripts = _tmp.Combine("scripts");

        (int code, string output, _) = CliRun.Run("solve", "level_1", "--scripts", scripts);

        Assert.Equal(0, code);
        string[] lines = output.TrimEnd().Split('\n');
        // Each of the four stages needs a line of its own that also names a first win; a stage
        // reported without one lowers the count.
        Assert.Equal(4, lines.Count(l => l.StartsWith("level_1 stage ", StringComparison.Ordinal) && l.Contains("first win: ", StringComparison.Ordinal)));
        using JsonDocument summary = JsonDocument.Parse(lines[^1]);
        JsonElement json = summary.RootElement;
        Assert.Equal(["levels", "stages", "unsolved", "mean_win_share_by_world", "seconds", "stages_per_second", "plays"], json.EnumerateObject().Select(p => p.Name));
        // The field "unsolved" is an array, so its length is compared, not a number.
        Assert.Equal((1, 4, 0), (json.GetProperty("levels").GetInt32(), json.GetProperty("stages").GetInt32(), json.GetProperty("unsolved").GetArrayLength()));
        // The shares are listed by world from index 0. Level 1 counts in the first entry, which
        // must be above zero because its stages were won.
        Assert.InRange(json.GetProperty("mean_win_share_by_world")[0].GetDouble(), 0.001, 1);
        // A world with no level in this run has null, which keeps it apart from a share of 0.
        Assert.Equal(JsonValueKind.Null, json.GetProperty("mean_win_share_by_world")[3].ValueKind);

        // The stage 3 script, replayed by the game's own command line with the stage and seed it names, wins the stage.
        string script = Path.Combine(scripts, "level_1.stage3.txt");
        // The first line of the script carries the options a replay needs; the replay below
        // repeats the same stage and seed.
        Assert.Contains("--stage 3 --seed 1", File.ReadAllLines(script)[0], StringComparison.Ordinal);
        string data = _tmp.Combine("replay");
        Assert.Equal(0, CliRun.Run("--headless", "--scene", "level_1", "--stage", "3", "--seed", "1", "--input", script, "--max-seconds", "10", "--data-dir", data).Code);
        // Single fails on no finish event and on two, so the script must finish exactly one stage
        // within the ten seconds.
        string finish = File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Single(l => l.Contains("\"stage_finish\"", StringComparison.Ordinal));
        Assert.Contains("\"stage_number\":3", finish, StringComparison.Ordinal);
        Assert.Contains("\"result\":\"win\"", finish, StringComparison.Ordinal);
    }
}
