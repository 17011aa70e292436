/*
 * Plays the first level from a timed input script and compares the logged events of different
 * runs. Play steps the engine by real time, closes it and reads back its analytics log. One test
 * sets a paused run against an uninterrupted one, and the other restarts from the menu and counts
 * the level starts.
 */
using Arcstar.Platform.Audio;
using Arcstar.Platform.Hosting;
using Arcstar.Platform.Services;

namespace Arcstar.Game.Tests.desktop;

/// <summary>The pause menu holds the game and its music still, and the game goes on afterwards as if it had never stopped.</summary>
public sealed class PauseMenuTests
{
    private const string FirstStageThrow = "1.0 down 0.516 0.3\n1.6 up\n";

    /// <summary>The events of the run (name and parameters), and how many seconds after the level's start its first stage was judged.</summary>
    private static (List<string> Events, TestEngine T) Play(string script, double seconds, Action<TestEngine>? everyFrame = null) =>
        Play(script, seconds, out _, everyFrame);

    /// <summary>
    /// The caller owns the returned TestEngine and disposes it; just the inner engine is closed
    /// here, before the log is read. The callback runs after each step, so it sees the state that
    /// frame produced.
    /// </summary>
    private static (List<string> Events, TestEngine T) Play(string script, double seconds, out double judgedAfter, Action<TestEngine>? everyFrame = null)
    {
        var t = new TestEngine(ContentFixture.Game, assemblies: [GameAssembly.Assembly]);
        t.Engine.InputSource = new ScriptInputSource(InputScript.Parse(script));
        t.Engine.LoadFirstScene("level_1");
        // Real time, not game time, since a pause sets the time scale to 0 and the script must
        // still reach its later keys.
        while (t.Engine.Time.RealTime < seconds)
        {
            t.Step();
            everyFrame?.Invoke(t);
        }
        t.Engine.Dispose();
        var logged = EventLogReader.LastRun(Path.Combine(t.DataDirectory, "analytics.jsonl"));
        DateTime? Of(string name) => logged.FirstOrDefault(e => e.Name == name)?.Time;
        // A missing event makes the difference null, and the result is then NaN instead of an
        // exception.
        judgedAfter = (Of("stage_finish") - Of("level_start"))?.TotalSeconds ?? double.NaN;
        // The event's time is left out, so a run that is merely later still compares equal.
        return (logged.Select(e => e.Name + " " + e.Params.GetRawText()).ToList(), t);
    }

    [Fact]
    public void A_pause_during_the_judgement_changes_nothing_of_the_play_but_its_lateness()
    {
        (List<string> straight, TestEngine a) = Play(FirstStageThrow, 8, out double judged);
        // Holds state changes only: a frame is added when its text differs from the last one, so
        // three entries mean one pause and one resume.
        var seen = new List<string>();
        // Paused 0.5 s after the release, while the shuriken flies and the judgement waits.
        (List<string> paused, TestEngine b) = Play(FirstStageThrow + "2.1 key escape\n7.1 key escape\n", 13, out double judgedLate, t =>
        {
            bool open = PauseMenu.Of(t.Scene)?.IsOpen == true;
            AudioSource? music = t.Scene.Find(SceneNames.MusicPlayer)?.GetComponent<AudioSource>();
            string state = $"{(open ? "paused" : "playing")} at scale {t.Engine.Time.TimeScale} with music {(music?.IsPaused == true ? "held" : music?.IsPlaying == true ? "on" : "off")}";
            if (seen.Count == 0 || seen[^1] != state) seen.Add(state);
        });
        a.Dispose();
        b.Dispose();

        Assert.Contains(straight, e => e.StartsWith("stage_finish", StringComparison.Ordinal));
        Assert.Equal(straight, paused);
        // The pause lasts from 2.1 to 7.1 s, so the judgement must come 5 s later, to one decimal.
        // The paused run is given 13 s, 5 more than the other.
        Assert.Equal(judged + 5, judgedLate, 1);
        Assert.Equal(["playing at scale 1 with music on", "paused at scale 0 with music held", "playing at scale 1 with music on"], seen);
    }

    [Fact]
    public void Restart_from_the_pause_menu_starts_the_level_again_with_the_game_running()
    {
        (List<string> events, TestEngine t) = Play("0.5 key escape\n0.8 click Canvas/PauseMenu/Menu/Window/Button_restart\n", 2, t =>
        {
            // The restart is clicked at 0.8 s; from 1.5 s on, a time scale still at 0 would mean
            // the pause outlived its level.
            if (t.Engine.Time.RealTime > 1.5) Assert.Equal(1f, t.Engine.Time.TimeScale);
        });
        t.Dispose();
        Assert.Equal(2, events.Count(e => e.StartsWith("level_start", StringComparison.Ordinal)));
    }
}
