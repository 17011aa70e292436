/*
 * Proves that the levels can be won by searching for winning aims with the solver and then, for
 * normal stages, playing the found script through the game's command line. SolveRun gives a report
 * with one result per stage; ReplayWins takes one result, runs it in a folder of its own and reads
 * the outcome from the event log. Solver and replay both use seed 1 and must be changed together.
 */
using Arcstar.Commands;
using Arcstar.Platform.Content;
using Arcstar.Platform.Services;
using Arcstar.Solver;

namespace Arcstar.Game.Tests.levels;

/// <summary>
/// Every stage of every level of the catalogue that exists is winnable: the solver finds a winning aim, and the
/// script it reports wins the stage when given to the game's own command line.
/// </summary>
public class CatalogueSolveTests
{
    [Fact]
    public void Every_stage_of_the_catalogue_is_solved_and_its_winning_script_replays_to_a_win_on_the_command_line()
    {
        var store = new ContentStore(ContentFixture.Game, new ComponentRegistry());
        IReadOnlyList<string> levels = SolveCommand.CatalogueLevels(store);
        Assert.NotEmpty(levels);

        SolveReport report = new SolveRun(ContentFixture.Game, seed: 1, new AimSweep(), Environment.ProcessorCount).Run(levels);

        // The table of stages is written out only to go into the failure message.
        var text = new StringWriter();
        report.WriteStages(text);
        Assert.True(report.Unsolved.Count == 0, "unsolved: " + string.Join(", ", report.Unsolved) + "\n" + text);
        foreach (StageResult stage in report.Stages.Where(s => s.Stage.Kind == StageKind.Normal))
            Assert.True(ReplayWins(stage), $"{stage.Stage}: its winning script does not win on the command line:\n{stage.WinningScript}");
    }

    [Fact]
    public void The_boss_sandbox_is_solved_by_four_throws_each_chosen_for_the_hits_the_last_one_left()
    {
        SolveReport report = new SolveRun(ContentFixture.Game, seed: 1, new AimSweep(), Environment.ProcessorCount).Run(["boss_sandbox"]);

        StageResult stage = Assert.Single(report.Stages);
        Assert.Equal(StageKind.Boss, stage.Stage.Kind);
        Assert.True(stage.Solved, "the boss sandbox is unsolved");
        Assert.Equal(4, stage.Throws);
    }

    private static bool ReplayWins(StageResult stage)
    {
        // A new folder for each replay keeps its script, save data and event log apart from those
        // of other replays.
        string dir = Path.Combine(Path.GetTempPath(), "arcstar-replay-" + Guid.CreateVersion7().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string script = Path.Combine(dir, "win.txt");
            File.WriteAllText(script, stage.WinningScript);
            int code = Cli.Run(
                ["--headless", "--scene", stage.Stage.Level, "--stage", stage.Stage.Number.ToString(System.Globalization.CultureInfo.InvariantCulture),
                 "--seed", "1", "--input", script, "--max-seconds", "12", "--data-dir", dir],
                TextWriter.Null, TextWriter.Null);
            // Ending without an error is not yet a win: another exit code fails here, while a lost
            // stage gives false below.
            Assert.Equal(0, code);
            // Single also demands that the stage finished exactly once: a log with no such event,
            // or with two, throws.
            LoggedEvent finish = EventLogReader.LastRun(Path.Combine(dir, DesktopAnalytics.FileName)).Single(e => e.Name == "stage_finish");
            return finish.Param("result") == "win";
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
