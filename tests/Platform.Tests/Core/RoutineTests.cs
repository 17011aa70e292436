/*
 * Pins down when routines advance, what ends them and what leaves them running. Most tests start
 * the Steps iterator on a Runner, move the TestEngine on by frames or seconds, and read from a
 * shared log how far the iterator got. The order of calls matters: StartRoutine already runs the
 * code before the first wait, so the log holds an entry before any frame is stepped.
 */
namespace Arcstar.Platform.Tests.Core;

/// <summary>
/// Has no behaviour of its own, so that whatever the tests see comes from the engine's handling of
/// the routines it owns.
/// </summary>
public sealed class Runner : Behaviour
{
}

public class RoutineTests
{
    /// <summary>
    /// Logs one entry more than there are waits: "step0" before the first, then "step1" once
    /// waits[0] is over, and so on. With no waits it runs to its end on the first advance.
    /// </summary>
    private static IEnumerator<Wait> Steps(List<string> log, params Wait[] waits)
    {
        log.Add("step0");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add("step" + (i + 1));
        }
    }

    [Fact]
    public void First_step_runs_at_once_and_next_frame_resumes_one_frame_later()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        Runner r = t.Create("r").AddComponent<Runner>();
        RoutineHandle h = r.StartRoutine(Steps(log, Wait.NextFrame, Wait.NextFrame));
        Assert.Equal(["step0"], log);
        t.Step();
        Assert.Equal(["step0", "step1"], log);
        t.Step();
        Assert.Equal(3, log.Count);
        // The resumption that logs "step2" also runs the iterator off its end, so the handle stops
        // running in that same frame, not one later.
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void Timed_waits_count_game_time_and_stand_still_at_time_scale_zero()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        Runner r = t.Create("r").AddComponent<Runner>();
        r.StartRoutine(Steps(log, Wait.Seconds(1)));
        // Game time towards the one second: 0.5 at scale 1, nothing from the 5 seconds at scale 0,
        // then 0.2 x 2 makes 0.9, still short, and 0.1 x 2 makes 1.1, which resumes the routine.
        t.StepSeconds(0.5);
        t.Engine.Time.TimeScale = 0;
        t.StepSeconds(5);
        Assert.Equal(["step0"], log);
        t.Engine.Time.TimeScale = 2;
        t.StepSeconds(0.2);
        Assert.Equal(["step0"], log);
        t.StepSeconds(0.1);
        Assert.Equal(["step0", "step1"], log);
    }

    /// <summary>
    /// The number is the count of log entries expected in the end: "step0" from the start and
    /// "step1" from the one frame stepped before the ender runs make 2.
    /// </summary>
    public static TheoryData<string, Action<TestEngine, Runner, RoutineHandle>, int> Enders => new()
    {
        { "deactivating the owner's object", (t, r, h) => r.Object.SetActive(false), 2 },
        { "deactivating an ancestor", (t, r, h) => r.Transform.Parent!.Object.SetActive(false), 2 },
        // The destruction takes effect at the end of the frame, after that frame's resumption.
        { "destroying the owner's object", (t, r, h) => { t.Scene.Destroy(r.Object); t.Step(); }, 3 },
        { "stopping all the owner's routines", (t, r, h) => r.StopAllRoutines(), 2 },
        { "stopping it through its handle", (t, r, h) => r.StopRoutine(h), 2 },
    };

    [Theory]
    [MemberData(nameof(Enders))]
    public void A_routine_ends_by(string how, Action<TestEngine, Runner, RoutineHandle> end, int stepsRun)
    {
        using var t = new TestEngine();
        var log = new List<string>();
        SceneObject parent = t.Create("parent");
        Runner r = t.Create("r", parent.Transform).AddComponent<Runner>();
        RoutineHandle h = r.StartRoutine(Steps(log, Wait.NextFrame, Wait.NextFrame, Wait.NextFrame));
        t.Step();
        end(t, r, h);
        Assert.False(h.IsRunning, how);
        // Activating both objects again and stepping three frames gives a routine that was only
        // suspended the time to log "step2" and "step3", so the final comparison tells ended from
        // paused.
        r.Object.SetActive(true);
        parent.SetActive(true);
        t.Step(3);
        Assert.Equal(Enumerable.Range(0, stepsRun).Select(i => "step" + i), log);
    }

    [Fact]
    public void Disabling_only_the_behaviour_keeps_its_routines_running()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        Runner r = t.Create("r").AddComponent<Runner>();
        r.StartRoutine(Steps(log, Wait.NextFrame));
        r.Enabled = false;
        t.Step();
        Assert.Equal(["step0", "step1"], log);
    }

    [Fact]
    public void A_stale_handle_does_not_stop_a_routine_that_reused_its_slot()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        Runner r = t.Create("r").AddComponent<Runner>();
        // Without waits the routine finishes inside StartRoutine, so its handle is stale before
        // the next routine starts.
        RoutineHandle old = r.StartRoutine(Steps(log));
        Assert.False(old.IsRunning);
        RoutineHandle fresh = r.StartRoutine(Steps(log, Wait.NextFrame));
        r.StopRoutine(old);
        Assert.True(fresh.IsRunning);
    }

    [Fact]
    public void Invoke_calls_after_the_delay()
    {
        using var t = new TestEngine();
        int calls = 0;
        Runner r = t.Create("r").AddComponent<Runner>();
        r.Invoke(() => calls++, 0.25f);
        t.StepSeconds(0.2);
        Assert.Equal(0, calls);
        t.StepSeconds(0.1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_throwing_routine_is_reported_and_ends()
    {
        // The error is expected here, so the engine must not fail the test for it but leave it in
        // Errors to be read.
        using var t = new TestEngine { FailOnErrors = false };
        Runner r = t.Create("r").AddComponent<Runner>();
        static IEnumerator<Wait> Bad()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("late");
        }
        RoutineHandle h = r.StartRoutine(Bad());
        // The first frame resumes the routine into its throw. The second shows that it is not
        // resumed and reported again, as Errors must hold a single entry.
        t.Step(2);
        Assert.False(h.IsRunning);
        Assert.Single(t.Engine.Errors);
        Assert.Contains("r (Runner.Routine)", t.Engine.Errors[0]);
    }
}
