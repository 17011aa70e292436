using Arcstar.Game.Tests.game;

namespace Arcstar.Game.Tests.ads;

/// <summary>The interstitial pacing: ready at the start of a run, then only after more than 30 s of game time.</summary>
public class InterstitialPacerTests
{
    private const string Pacer = """{ "name": "timerForAds", "behaviours": [ { "type": "InterstitialPacer" } ] }""";

    [Fact]
    public void The_pacer_is_ready_at_first_and_again_only_after_more_than_30_s_of_game_time_across_scene_loads()
    {
        using var f = new LevelFixture();
        f.Level(new LevelLayout { ExtraRoots = [Pacer] });
        f.Start("level_5");
        Assert.True(InterstitialPacer.IsReady(f.T.Engine));

        InterstitialPacer.Showed(f.T.Engine);
        f.T.StepSeconds(15);
        f.Gc.Restart();
        f.T.StepSeconds(14.9);
        // Paused time does not count.
        f.T.Engine.Time.TimeScale = 0;
        f.T.Step(300);
        f.T.Engine.Time.TimeScale = 1;
        Assert.Single(f.T.Scene.FindComponents<InterstitialPacer>());
        f.T.StepSeconds(0.1);
        Assert.False(InterstitialPacer.IsReady(f.T.Engine));
        f.T.StepSeconds(0.1);
        Assert.True(InterstitialPacer.IsReady(f.T.Engine));
    }
}
