/*
 * Checks which analytics events a running level sends, in what order and with what flushes, as
 * stages are started, won and lost. Each test starts a level from a layout and a save, drives it
 * through the controller's flow or outcome, and compares the recorded log as text. Times depend on
 * exact frame counts: starting the level already runs one frame, which the tests add to their own
 * steps. The log is cleared before the action under test where earlier events would be in the way.
 */
namespace Arcstar.Game.Tests.game;

public class LevelEventFlowTests
{
    /// <summary>
    /// The fields shared by the events of level_5, spliced into the expected lines. The level
    /// number is quoted because it is sent as text.
    /// </summary>
    private const string Level5 = "level_name=\"level_5\", level_number=\"5\"";

    /// <summary>
    /// The save is changed before the start, because level_start is sent during it and already
    /// carries the level count.
    /// </summary>
    private static LevelFixture Level(LevelLayout layout, Action<Save>? save = null)
    {
        var f = new LevelFixture();
        f.Level(layout);
        if (save is not null) f.WithSave(save);
        f.Start(layout.Name);
        return f;
    }

    /// <summary>
    /// Rounds halves to even, as the level's own timers do: 150 frames are 2.5 seconds and give 2,
    /// 210 frames are 3.5 and give 4.
    /// </summary>
    private static int WholeSeconds(int frames) => (int)Math.Round(frames / 60.0, MidpointRounding.ToEven);

    [Fact]
    public void A_level_start_sends_level_start_then_stage_start_each_flushed()
    {
        using LevelFixture f = Level(new LevelLayout { Name = "level_24(Boss)", Boss = true }, s => (s.CurrLevel, s.LevelStarts) = (60, 1));
        // One earlier start in the save makes this level_count 2, and the "(Boss)" suffix is
        // missing from the reported name.
        Assert.Equal(
            [
                """level_start {level_name="level_24", level_number="24", level_type="boss", level_count=2, level_loop=2}""",
                "flush",
                """stage_start {level_name="level_24", level_number="24", stage_number=1, level_type="boss", level_count=2, level_loop=2}""",
                "flush",
            ],
            f.Events.Log);
    }

    [Fact]
    public void A_won_stage_reports_its_time_and_the_next_stage_starts_after_the_camera_move()
    {
        using LevelFixture f = Level(new LevelLayout { Stage = 2 }, s => s.CurrLevel = 5);
        // With the frame run by the start this makes 150 frames, or 2.5 seconds, which rounds to
        // the expected time of 2.
        f.T.Step(149);
        f.Events.Log.Clear();

        f.Gc.Flow.WinStage();
        Assert.Equal(
            [$$"""stage_finish {{{Level5}}, stage_number=2, level_type="normal", level_count=1, level_loop=1, time=2, result="win"}""", "flush"],
            f.Events.Log);
        // The next stage's start is not sent with the win; it follows once the camera has moved,
        // which these 3 seconds cover.
        f.T.StepSeconds(3);
        Assert.Equal(
            [
                $$"""stage_finish {{{Level5}}, stage_number=2, level_type="normal", level_count=1, level_loop=1, time=2, result="win"}""",
                $$"""stage_start {{{Level5}}, stage_number=3, level_type="normal", level_count=1, level_loop=1}""",
            ],
            f.Events.From("stage_finish"));
    }

    [Fact]
    public void Winning_the_last_stage_reports_stage_4_and_then_the_level_end_with_stage_5()
    {
        using LevelFixture f = Level(new LevelLayout { Stage = 3 }, s => s.CurrLevel = 5);
        // Counts every frame since the level began, starting with the one run by the start. Unlike
        // the stage time, the level time goes on through the won stage and the camera move.
        int frames = 1;
        f.Gc.Flow.WinStage();
        while (!f.Events.Log.Exists(l => l.StartsWith("stage_start", StringComparison.Ordinal) && l.Contains("stage_number=4", StringComparison.Ordinal)))
        {
            f.T.Step();
            frames++;
        }
        // Brings stage 4 to 2.5 seconds, hence its time of 2, while the level time is worked out
        // from the whole count.
        f.T.Step(150);
        frames += 150;
        f.Events.Log.Clear();

        f.Gc.Flow.WinStage();
        f.T.Step();
        // The stage number has already moved on when level_end is sent, so it says 5 although the
        // finished stage is 4.
        Assert.Equal(
            [
                $$"""stage_finish {{{Level5}}, stage_number=4, level_type="normal", level_count=1, level_loop=1, time=2, result="win"}""",
                """app level_end 0 {num="5", stage=5, case="win"}""",
                $$"""level_finish {{{Level5}}, level_type="normal", level_count=1, level_loop=1, time={{WholeSeconds(frames)}}, result="win"}""",
            ],
            f.Events.From("stage_finish"));
        // One flush each for stage_finish and level_finish; the app event level_end brings none.
        Assert.Equal(2, f.Events.Log.Count(l => l == "flush"));
        Assert.Single(f.PlayingOnCamera(), s => s.StartsWith("Win_", StringComparison.Ordinal));
        // Together with the next wait this brackets the opening of the win window between about
        // 1.4 and 1.6 seconds after the win.
        f.T.StepSeconds(1.4);
        Assert.False(f.Canvas("win").ActiveSelf);
        f.T.StepSeconds(0.2);
        Assert.True(f.Canvas("win").ActiveSelf);
    }

    [Fact]
    public void A_lost_stage_reports_the_level_end_then_the_stage_and_level_finish()
    {
        using LevelFixture f = Level(new LevelLayout { Stage = 3 }, s => s.CurrLevel = 5);
        // Makes 210 frames with the one from the start, so 3.5 seconds become 4. The level was
        // entered at stage 3, so the stage and level times are equal.
        f.T.Step(209);
        f.Events.Log.Clear();

        f.Gc.Outcome.LoseStage(false);
        // On a loss level_end comes before stage_finish and names the lost stage itself, the
        // reverse of the order after a win.
        Assert.Equal(
            [
                """app level_end 0 {num="5", stage=3, case="lose"}""",
                $$"""stage_finish {{{Level5}}, stage_number=3, level_type="normal", level_count=1, level_loop=1, time=4, result="lose"}""",
                "flush",
                $$"""level_finish {{{Level5}}, level_type="normal", level_count=1, level_loop=1, time=4, result="lose"}""",
                "flush",
            ],
            f.Events.Log);
    }

    [Fact]
    public void The_level_count_grows_with_every_level_scene_also_on_a_restart()
    {
        using LevelFixture f = Level(new LevelLayout());
        // Losing and restarting loads the same level again, yet its second level_start must report
        // a count of 2.
        f.Gc.Outcome.LoseStage(false);
        f.Gc.Levels.Restart();
        f.T.Step(2);
        Assert.Equal(
            [
                """level_start {level_name="level_5", level_number="5", level_type="normal", level_count=1, level_loop=1}""",
                """level_start {level_name="level_5", level_number="5", level_type="normal", level_count=2, level_loop=1}""",
            ],
            f.Events.Log.Where(l => l.StartsWith("level_start", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bonus_and_boss_wins_send_no_level_end_or_finish(bool bonus)
    {
        using LevelFixture f = Level(new LevelLayout { Bonus = bonus, Boss = !bonus });
        if (bonus)
        {
            // Three ended throws complete the bonus level.
            for (int i = 0; i < 3; i++) f.Gc.Outcome.BonusThrowEnded();
        }
        else
        {
            f.Gc.Outcome.BossDefeated();
        }
        f.T.StepSeconds(3.5);

        Assert.True(f.Canvas("win").ActiveSelf);
        // The win window is open by now, so the win has gone through, and still only the two
        // events from the start have been sent.
        Assert.Equal(["level_start", "stage_start"], f.Events.Names());
    }
}
