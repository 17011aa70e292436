/*
 * Plays boss_sandbox and respawn_sandbox from the game's content with scripted throws, and checks
 * the boss's health, the spawned enemies, the windows and the logged events. Play starts a scene
 * and wraps the engine in a Run, which the test steps and finally asks for its events. Asking for
 * the events closes the engine, so it must come last, after everything that reads the scene.
 */
using Arcstar.Platform.Hosting;
using Arcstar.Platform.Services;

namespace Arcstar.Game.Tests.levels;

/// <summary>The boss and respawn sandboxes played headless with scripted throws, as a player would.</summary>
public class SandboxTests
{
    private const string Straight = "0.516 0.3";
    private const string WideLeft = "0.1 0.3";

    /// <summary>One throw every 7 s from 1 s on, each aimed at one of <paramref name="aims"/>.</summary>
    private static string Throws(params string[] aims) => string.Join("\n", aims.Select((aim, i) =>
    {
        // The index sets the time: throws 0, 1, 2 and 3 are pressed at 1, 8, 15 and 22 s and
        // released 0.6 s later. Invariant formatting keeps the decimal point whatever the
        // machine's culture.
        float t = 1 + 7 * i;
        return FormattableString.Invariant($"{t} down {aim}\n{t + 0.3f} move {aim}\n{t + 0.6f} up");
    }));

    private sealed class Run(TestEngine t) : IDisposable
    {
        public TestEngine T { get; } = t;

        /// <summary>The run's analytics events; the engine is closed first, so that unflushed events are written.</summary>
        public IReadOnlyList<LoggedEvent> Events()
        {
            T.Engine.Dispose();
            return EventLogReader.LastRun(Path.Combine(T.DataDirectory, "analytics.jsonl"));
        }

        public void Dispose() => T.Dispose();
    }

    private static Run Play(string scene, string script)
    {
        var t = new TestEngine(ContentFixture.Game, assemblies: [GameAssembly.Assembly]);
        t.Engine.InputSource = new ScriptInputSource(InputScript.Parse(script));
        t.Engine.LoadFirstScene(scene);
        return new Run(t);
    }

    /// <summary>
    /// Finds the root whose name begins the path and searches below it with the rest:
    /// "Canvas/WinWindow" looks for "WinWindow" under Canvas. Inactive objects are found too, as
    /// the closed win window shows. First throws if nothing matches.
    /// </summary>
    private static SceneObject Child(Scene scene, string path) =>
        scene.Roots.Select(r => path.StartsWith(r.Name + "/", StringComparison.Ordinal) ? r.FindChild(path[(r.Name.Length + 1)..]) : null).First(o => o is not null)!;

    /// <summary>Runs the script, noting the boss's health whenever it changes.</summary>
    private static List<int> HealthOverTime(Run run, double seconds, out Boss boss)
    {
        // One step is run before the controller is asked for its boss.
        run.T.Step();
        boss = GameController.Of(run.T.Scene)!.Boss!;
        // Starts with the full health, so the list reads as the course of the fight: each entry
        // after it is a change.
        var seen = new List<int> { boss.Health };
        for (double s = 0; s < seconds; s += TestEngine.FrameTime)
        {
            run.T.Step();
            if (boss.Health != seen[^1]) seen.Add(boss.Health);
        }
        return seen;
    }

    [Fact]
    public void Four_straight_throws_kill_the_boss_and_open_the_win_window_without_a_level_finish()
    {
        using Run run = Play("boss_sandbox", Throws(Straight, Straight, Straight, Straight));
        List<int> health = HealthOverTime(run, 25, out Boss boss);
        // Each hit takes 25, so four throws go from 100 to 0. The last is pressed at 22 s, within
        // the 25 s that are run.
        Assert.Equal([100, 75, 50, 25, 0], health);
        Assert.True(boss.IsDead);
        // At 25 s the boss is dead but the window is still closed; it opens within the next 1.5 s.
        Assert.False(Child(run.T.Scene, "Canvas/WinWindow").ActiveSelf);
        run.T.StepSeconds(1.5);
        Assert.True(Child(run.T.Scene, "Canvas/WinWindow").ActiveSelf);
        Assert.False(boss.ReachedHero);

        // A boss level ends without the level's finish events: only its start was reported (and the banner's showing).
        Assert.Equal(["level_start", "stage_start", "video_ads_watch"], run.Events().Select(e => e.Name));
    }

    [Fact]
    public void Three_hits_and_a_miss_let_the_boss_reach_the_hero_and_the_level_is_lost()
    {
        using Run run = Play("boss_sandbox", Throws(Straight, Straight, Straight, WideLeft));
        // 7 s longer than the winning run, so that the boss, left with 25 health after the wide
        // fourth throw, has time to reach the hero.
        List<int> health = HealthOverTime(run, 32, out Boss boss);
        Assert.Equal([100, 75, 50, 25], health);
        Assert.True(boss.ReachedHero);
        Assert.True(GameController.Of(run.T.Scene)!.Hero!.HasLost);

        LoggedEvent finish = run.Events().Single(e => e.Name == "level_finish");
        Assert.Equal("lose", finish.Param("result"));
    }

    [Fact]
    public void The_respawn_gates_fill_the_arena_until_the_stage_is_lost_and_the_patroller_dies_in_the_pit()
    {
        using Run run = Play("respawn_sandbox", Throws(Straight));
        run.T.StepSeconds(2.5);
        Scene scene = run.T.Scene;
        // Counts only enemies directly under the respawner's container, which leaves out those
        // placed in the scene itself, such as enemy_patrol.
        int Made() => scene.FindComponents<Enemy>().Count(e => e.Transform.Parent?.Object.Name == EnemyRespawner.ContainerName);
        Assert.InRange(Made(), 5, 6);
        Assert.True(Child(scene, "Stage4/enemy_patrol").GetComponent<Enemy>()!.IsDead);

        run.T.StepSeconds(4);
        Assert.True(GameController.Of(scene)!.Hero!.HasLost);
        // The number is taken once the stage is lost; the same number 3 s later shows that the
        // gates stop with the loss.
        int atLoss = Made();
        run.T.StepSeconds(3);
        Assert.Equal(atLoss, Made());
        Assert.Equal("lose", run.Events().Single(e => e.Name == "level_finish").Param("result"));
    }
}
