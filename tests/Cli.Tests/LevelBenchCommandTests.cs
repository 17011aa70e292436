/*
 * Ties the solver, the throw list format and the level benchmark together. The long test solves
 * level_1, plays the solution through to get concrete throws, formats them as text and passes them
 * to the bench command, whose last output line is read as JSON. The other tests cover the text
 * format alone.
 */
using System.Text.Json;
using Arcstar.Benchmarks;
using Arcstar.Solver;

namespace Arcstar.Cli.Tests;

/// <summary>"arcstar bench level": the throws it plays the level with, and its measured play as the launched process runs it.</summary>
public sealed class LevelBenchCommandTests
{
    [Fact]
    public void The_solved_throws_tried_through_the_level_win_every_stage_and_the_measured_play_claims_the_win()
    {
        // The seed is fixed, while the number of workers follows the machine.
        var run = new SolveRun(Commands.SolveSettings.GameContent, seed: 1, new AimSweep(), Environment.ProcessorCount);
        SolveReport solved = run.Run(["level_1"]);
        IReadOnlyList<Throw>? throws = run.PlayThrough(solved, out string? problem);
        Assert.True(throws is not null, problem);
        // One throw for each of the level's four stages.
        Assert.Equal(4, throws.Count);

        (int code, string output, string err) = CliRun.Run("bench", "level", "level_1", "--measure", "--headless", "--throws", ThrowList.Format(throws));

        Assert.True(code == 0, err + output);
        Assert.Contains("; won, claimed at ", output, StringComparison.Ordinal);
        using JsonDocument json = JsonDocument.Parse(output.TrimEnd().Split('\n')[^1]);
        // Readable text comes first and the JSON is the last line, hence the split and the index
        // from the end.
        JsonElement e = json.RootElement;
        Assert.Equal(("level", "headless", "level_1"), (e.GetProperty("bench").GetString(), e.GetProperty("mode").GetString(), e.GetProperty("level").GetString()));
        // The claim loaded the next level: one switch after the level's own load.
        Assert.Equal(1, e.GetProperty("switch_ms").GetArrayLength());
    }

    [Theory]
    [InlineData("0.5@0.2,0.25")]
    [InlineData("0.5@x")]
    [InlineData("")]
    public void A_throw_list_that_does_not_read_is_refused(string list)
    {
        Assert.Throws<Commands.UsageException>(() => ThrowList.Parse(list));
    }

    [Fact]
    public void A_throw_list_reads_back_the_very_throws()
    {
        // A third has no finite decimal form, so this value comes back equal only if the text
        // keeps enough digits.
        Throw[] throws = [new(0.456f, 0.2f), new(1f / 3, 1.7f)];
        Assert.Equal(throws, ThrowList.Parse(ThrowList.Format(throws)));
    }
}
