/*
 * Checks the developer keys of a level with the developer switch off and on. Level builds a
 * running level with the chosen switch, and the tests hold keys down through the fixture for a
 * number of frames. They then look at the console object, the stage, the hero, the win window and
 * the sounds on the camera.
 */
using Arcstar.Platform.Audio;
using Arcstar.Platform.Input;

namespace Arcstar.Game.Tests.game;

public sealed class DeveloperKeyTests
{
    /// <summary>
    /// The switch has to be set before Start, because the console's presence is settled by the time
    /// the level is running.
    /// </summary>
    private static LevelFixture Level(bool dev)
    {
        var f = new LevelFixture();
        f.Level(new LevelLayout());
        StartOptions.Of(f.Engine().Engine).DeveloperBuild = dev;
        f.Start("level_5");
        return f;
    }

    /// <summary>
    /// Holds the key for the given frames, then runs one more with it released, so that the next
    /// press is seen as a new one.
    /// </summary>
    private static void Press(LevelFixture f, Key key, int frames = 1)
    {
        f.Keys.Held.Add(key);
        f.T.Step(frames);
        f.Keys.Held.Remove(key);
        f.T.Step();
    }

    [Fact]
    public void Without_the_switch_the_console_is_removed_and_the_keys_do_nothing()
    {
        using LevelFixture f = Level(dev: false);
        Assert.DoesNotContain(f.T.Scene.Roots, r => r.Name == "DevConsole");
        GameController gc = f.Gc;

        Press(f, Key.D2);
        Press(f, Key.D3);
        Press(f, Key.D4, frames: 3);
        // Gives a delayed effect of the keys time to show before the test concludes that nothing
        // happened.
        f.T.StepSeconds(1.2);

        Assert.Same(gc, f.Gc);
        Assert.Equal(1, gc.Stage);
        Assert.False(f.Canvas("win").ActiveSelf);
        Assert.Empty(f.PlayingOnCamera());
    }

    [Fact]
    public void With_the_switch_the_console_stays_2_wins_the_stage_and_3_restarts()
    {
        using LevelFixture f = Level(dev: true);
        Assert.Contains(f.T.Scene.Roots, r => r.Name == "DevConsole" && !r.IsDestroyed);
        // Kept so that the restart can be recognised: after key 3 the scene has the same name but
        // another controller.
        GameController first = f.Gc;

        Press(f, Key.D2);
        Assert.Equal(2, first.Stage);
        // The stage number changes at once, while the hero of stage 2 is checked only after the
        // move to that stage has had time to finish.
        f.T.StepSeconds(2.5);
        Assert.Same(f.Hero(2), first.Hero);

        Press(f, Key.D3);
        Assert.NotSame(first, f.Gc);
        Assert.Equal(1, f.Gc.Stage);
        Assert.Equal("level_5", f.T.Scene.Name);
    }

    [Fact]
    public void Holding_4_plays_a_win_sound_and_opens_the_win_window_on_every_frame()
    {
        using LevelFixture f = Level(dev: true);
        GameController gc = f.Gc;

        f.Keys.Held.Add(Key.D4);
        f.T.Step(3);
        f.Keys.Held.Clear();
        f.T.Step();

        Assert.True(f.Canvas("win").ActiveSelf);
        // Three held frames give three sounds, each on its own audio source, so holding the key
        // acts per frame and not per press.
        List<string> sounds = f.PlayingOnCamera();
        Assert.Equal(3, sounds.Count);
        Assert.All(sounds, s => Assert.Matches("^Win_[123]$", s));
        Assert.Equal(3, gc.Object.GetComponents<AudioSource>().Length);
    }
}
