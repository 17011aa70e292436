/*
 * Drives the engine with scripted focus changes and checks what stops and what goes on. The
 * script's times run on while the game is paused, otherwise the "focus in" at 3 could never
 * arrive. Readings taken just after the loss are compared with later ones, before and after the
 * focus returns.
 */
using Arcstar.Platform.Audio;
using Arcstar.Platform.Hosting;
using Arcstar.Platform.Tests.Audio;
using Arcstar.Platform.Tests.Core;

namespace Arcstar.Platform.Tests.Hosting;

/// <summary>The window's focus, as the headless host's input script gives it: losing it pauses the game, regaining it resumes.</summary>
public class FocusPauseTests
{
    [Fact]
    public void Losing_the_focus_stands_game_time_and_audio_still_and_regaining_it_goes_on_from_there()
    {
        using var t = new TestEngine();
        RecordingOutput device = RecordingOutput.AttachTo(t);
        AudioSource music = t.Create("music").AddComponent<AudioSource>();
        (music.Clip, music.Loop) = (TestClips.Constant(10), true);
        music.Play();
        var log = new List<string>();
        Recorder steps = t.Create("steps").AddComponent<Recorder>();
        (steps.Log, steps.LogFixed) = (log, true);
        int FixedSteps() => log.Count(l => l == "steps.Fixed");
        bool waited = false;
        t.Create("r").AddComponent<Runner>().StartRoutine(WaitThenMark());
        IEnumerator<Wait> WaitThenMark()
        {
            // At scale 0.5 this needs 1.2 seconds of running. The pause comes at 1 with about 0.5
            // of it waited, so the rest can only pass after the focus returns at 3.
            yield return Wait.Seconds(0.6f);
            waited = true;
        }
        // The game's own time scale is its business: the pause leaves it as it is.
        t.Engine.Time.TimeScale = 0.5f;
        t.Engine.InputSource = new ScriptInputSource(InputScript.Parse("1 focus out\n3 focus in"));

        // Ends at 1.05, just past the loss at 1, so the readings are taken with everything already
        // standing still and can be compared exactly. The next 1.9 seconds end at 2.95, before the
        // focus returns.
        t.StepSeconds(1.05);
        (double gameTime, int fixedSteps, float position) = (t.Engine.Time.GameTimeD, FixedSteps(), music.Position);
        t.StepSeconds(1.9);

        Assert.True(t.Engine.PausedByFocus);
        Assert.True(t.Engine.GetSystem<AudioSystem>().Paused);
        Assert.Equal(gameTime, t.Engine.Time.GameTimeD);
        Assert.Equal(fixedSteps, FixedSteps());
        Assert.Equal(position, music.Position);
        // The pause holds the source where it is without stopping it, so it needs no new Play
        // afterwards.
        Assert.True(music.IsPlaying);
        Assert.False(waited);
        Assert.All(device.Last, sample => Assert.Equal(0f, sample));
        Assert.Equal(0.5f, t.Engine.Time.TimeScale);

        t.StepSeconds(0.5);

        Assert.False(t.Engine.PausedByFocus);
        Assert.False(t.Engine.GetSystem<AudioSystem>().Paused);
        // From 3 to 3.45 the game runs at half speed, about 0.22 seconds; the bound of 0.15 leaves
        // room for where the frames fall.
        Assert.True(t.Engine.Time.GameTimeD > gameTime + 0.15);
        Assert.True(FixedSteps() > fixedSteps);
        Assert.True(music.Position > position);
        Assert.True(waited);
        Assert.Contains(device.Last, sample => sample > 0.25f);
    }

    [Fact]
    public void A_run_that_must_not_wait_for_the_player_ignores_the_focus()
    {
        using var t = new TestEngine();
        t.Engine.PauseOnFocusLoss = false;
        t.Engine.InputSource = new ScriptInputSource(InputScript.Parse("0 focus out"));
        // The focus is lost from the start, so a pause would leave game time near zero instead of
        // near 1.
        t.StepSeconds(1);
        Assert.False(t.Engine.PausedByFocus);
        Assert.True(t.Engine.Time.GameTimeD > 0.9);
    }
}
