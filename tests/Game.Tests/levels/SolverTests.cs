/*
 * Runs the solver over small generated stages whose outcome is known, and checks its report. Solve
 * sweeps the aims with a given number of workers, while Replay plays one input script in a
 * separate engine, so a claimed win can be confirmed without the solver. StageResults stands in
 * for the analytics service during a replay and keeps the stage results. Levels must be written to
 * the fixture before either is called, as both read its folder.
 */
using System.Globalization;
using Arcstar.Platform.Hosting;
using Arcstar.Platform.Services;
using Arcstar.Solver;

namespace Arcstar.Game.Tests.levels;

/// <summary>The solver on stages of known answers: a window of winning aims, a stage no aim wins, and a bonus level that needs two throws.</summary>
public sealed class SolverTests : IDisposable
{
    /// <summary>
    /// The expected figures follow from this sweep size: at most 12 wins for a window of aims, and
    /// 48 plays for two throws.
    /// </summary>
    private const int Aims = 24;
    private readonly SolverFixture _content = new();

    public void Dispose() => _content.Dispose();

    private SolveReport Solve(int workers, params string[] levels) =>
        new SolveRun(_content.Root, seed: 1, new AimSweep(Aims), workers).Run(levels);

    /// <summary>Plays a script the way "arcstar --headless --scene L --stage N --seed 1 --input FILE" does; true when the stage is won.</summary>
    private bool Replay(string level, int stage, string script)
    {
        using var t = new TestEngine(_content.Root, assemblies: [GameAssembly.Assembly]);
        var events = new StageResults();
        // The recorder and the stage number are set before the scene is loaded, so the stage
        // starts with both in place.
        t.Engine.GetSystem<AnalyticsServices>().Analytics = events;
        StartOptions.Of(t.Engine).Stage = stage;
        t.Engine.InputSource = new ScriptInputSource(InputScript.Parse(script));
        t.Engine.LoadFirstScene(level);
        t.StepSeconds(10);
        // True only for exactly one finished stage, and that a win: no result within 10 s, a loss
        // or a second result gives false.
        return events.Results.SequenceEqual(["win"]);
    }

    [Fact]
    public void An_enemy_straight_ahead_is_won_by_a_window_of_aims_whose_first_replays_to_a_win_and_the_aim_before_it_loses()
    {
        _content.Level("level_2", 3, "", SolverFixture.Enemy("enemy_ahead", 3.2f, 36));

        StageResult stage = Assert.Single(Solve(workers: 4, "level_2").Stages);

        Assert.True(stage.Solved);
        Assert.Equal(Aims, stage.Aims);
        // At least one aim must win, but no more than half, since an enemy that nearly any aim
        // hits would prove little.
        Assert.InRange(stage.Wins, 1, Aims / 2);
        Assert.False(stage.Stage.Moving);
        Assert.Null(stage.Problem);
        Assert.True(Replay("level_2", 3, stage.WinningScript!));

        // The aim one step to the left of the first win misses.
        var sweep = new AimSweep(Aims);
        // The script's first line reads time, "down", x, y, so the third word is the aim's
        // horizontal position.
        string[] press = stage.WinningScript!.Split('\n')[0].Split(' ');
        // The position must match a sweep value exactly. IndexOf gives -1 if none does, which
        // fails the next check just as the first aim would, since it has no neighbour to the left.
        int at = sweep.Positions.ToList().IndexOf(float.Parse(press[2], CultureInfo.InvariantCulture));
        Assert.True(at > 0, "the first win is not the sweep's first aim");
        // The spaces on both sides make the replacement match the whole number only, not digits
        // inside a time or another coordinate, and it applies to each line that has the position.
        string before = stage.WinningScript.Replace(" " + press[2] + " ", " " + sweep.Positions[at - 1].ToString(CultureInfo.InvariantCulture) + " ", StringComparison.Ordinal);
        Assert.False(Replay("level_2", 3, before));
    }

    [Fact]
    public void A_stage_behind_a_full_width_wall_is_unsolved_and_named_in_the_summary()
    {
        _content.Level("level_3", 3, "", SolverFixture.Wall(3, 30, 16), SolverFixture.Enemy("enemy_hidden", 3, 38));

        SolveReport report = Solve(workers: 4, "level_3");

        StageResult stage = Assert.Single(report.Stages);
        Assert.False(stage.Solved);
        Assert.Equal(0, stage.Wins);
        Assert.Equal(["level_3 stage 3"], report.Unsolved);
        Assert.Contains("\"unsolved\":[\"level_3 stage 3\"]", report.SummaryJson(), StringComparison.Ordinal);
        // The one stage counts for the first world with 0 wins of 24. The other worlds have no
        // stage and report null, which keeps them apart from a share of 0.
        Assert.Contains("\"mean_win_share_by_world\":[0,null,null,null]", report.SummaryJson(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_bonus_level_with_enemies_on_both_flanks_takes_two_throws_the_second_chosen_from_the_first_ones_state()
    {
        // The trailing comma is needed because the flag is placed directly before the next
        // property of the GameController.
        _content.Level("level_4(b)", 1, "\"BonusLevel\": true,",
            SolverFixture.Enemy("enemy_left", -1.5f, 36), SolverFixture.Enemy("enemy_right", 8.5f, 36));

        StageResult stage = Assert.Single(Solve(workers: 4, "level_4(b)").Stages);

        Assert.Equal(StageKind.Bonus, stage.Stage.Kind);
        Assert.True(stage.Solved);
        Assert.Equal(2, stage.Throws);
        // One full sweep for each throw, 2 * 24 = 48. Trying each pair of aims would have taken 24
        // * 24 = 576.
        Assert.Equal(2 * Aims, stage.Plays);
        // Presses are counted, so the script holds both throws and can be played as a whole.
        Assert.Equal(2, stage.WinningScript!.Split('\n').Count(l => l.Contains(" down ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_same_seed_gives_the_same_report_whatever_the_number_of_workers()
    {
        _content.Level("level_2", 3, "", SolverFixture.Enemy("enemy_ahead", 3.2f, 36))
            .Level("level_5", 3, "", SolverFixture.Enemy("enemy_a", 1, 32), SolverFixture.Enemy("enemy_b", 5, 40));

        // Turns the report into text, so the comparison covers the order of the stages and every
        // written value. Two levels give several workers something to finish out of order.
        string Lines(int workers)
        {
            var text = new StringWriter();
            Solve(workers, "level_2", "level_5").WriteStages(text);
            return text.ToString();
        }

        Assert.Equal(Lines(1), Lines(6));
    }

    private sealed class StageResults : IAnalyticsService
    {
        public List<string> Results { get; } = [];

        public void ReportEvent(string name) { }

        public void ReportEvent(string name, IEnumerable<KeyValuePair<string, object>> parameters)
        {
            // Only stage_finish is kept. Single throws unless the event has exactly one "result",
            // so an event without it cannot pass unnoticed.
            if (name == "stage_finish") Results.Add((string)parameters.Single(p => p.Key == "result").Value);
        }

        public void Flush() { }
    }
}
