/*
 * Starts a level at a requested stage and checks which stage comes up, what belongs to it and what
 * a restart does. Both tests go through Start, which sets the stage option before the first scene
 * loads and then steps one frame.
 */
namespace Arcstar.Game.Tests.levels;

/// <summary>Starting a level at a chosen stage (--stage, the solver): as a stage reached in play would start, once.</summary>
public sealed class StartStageTests : IDisposable
{
    private readonly SolverFixture _content = new();

    public void Dispose() => _content.Dispose();

    private TestEngine Start(string level, int stage)
    {
        var t = new TestEngine(_content.Root, assemblies: [GameAssembly.Assembly]);
        StartOptions.Of(t.Engine).Stage = stage;
        t.Engine.LoadFirstScene(level);
        t.Step();
        return t;
    }

    [Fact]
    public void Level_1_started_at_stage_3_shows_only_stage_3_with_its_camera_hero_and_event_and_a_restart_begins_at_stage_1()
    {
        using TestEngine t = Start("level_1", 3);
        GameController gc = GameController.Of(t.Scene)!;

        Assert.Equal(3, gc.Stage);
        // For stage 3 the expected z is 225 - 64 = 161.
        Assert.Equal(75 * 3 - 64, gc.Transform.Position.Z);
        Assert.Equal([false, false, true, false], gc.Stages.Select(s => s!.ActiveSelf));
        Assert.Same(gc.Stages[2], gc.Hero!.Transform.Root.Object);

        gc.Restart();
        t.Step();
        // The controller is looked up afresh, as gc was read from the scene before the restart.
        Assert.Equal(1, GameController.Of(t.Scene)!.Stage);
    }

    [Fact]
    public void A_stage_the_level_does_not_have_starts_it_at_its_first_stage_and_says_so()
    {
        // The level is given the stage number 3, so a request for 1 finds no match and lands on 3.
        _content.Level("level_2", 3, "", SolverFixture.Enemy("enemy_a", 3, 36));

        using TestEngine t = Start("level_2", 1);

        Assert.Equal(3, GameController.Of(t.Scene)!.Stage);
        Assert.Contains(t.Lines, l => l.Line.Contains("level_2 has no stage 1", StringComparison.Ordinal));
    }
}
