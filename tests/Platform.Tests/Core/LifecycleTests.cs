/*
 * Checks when the engine calls a behaviour's methods: creation, enabling, start, updates, fixed
 * steps, disabling and destruction. Recorder writes its calls into a list shared by the test's
 * objects, and hooks let a test change the scene in the middle of a frame. Make builds an object
 * so that its first call is already recorded; the test then steps a TestEngine and compares the
 * list with the expected order. Thrower serves the tests on how errors inside a behaviour are
 * reported.
 */
namespace Arcstar.Platform.Tests.Core;

/// <summary>Records every call point it receives into a shared log, as "name.Point".</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Calls made while this is null go unrecorded, so it must be set before the object is first
    /// activated.
    /// </summary>
    public List<string>? Log { get; set; }
    /// <summary>
    /// Runs after "Update" has been logged, so whatever the hook causes appears behind the
    /// recorder's own entry.
    /// </summary>
    public Action<Recorder>? OnUpdateDo { get; set; }
    public Action<Recorder>? OnStartDo { get; set; }
    /// <summary>
    /// Off unless a test asks for it, which keeps fixed steps out of the other expected orders,
    /// where they would turn up in some frames and not in others.
    /// </summary>
    public bool LogFixed { get; set; }

    /// <summary>
    /// The name is read at the time of the call, giving entries such as "a.Update".
    /// </summary>
    private void Add(string what) => Log?.Add($"{Name}.{what}");

    protected internal override void OnCreate() => Add("Create");
    protected internal override void OnEnable() => Add("Enable");
    protected internal override void OnStart() { Add("Start"); OnStartDo?.Invoke(this); }
    protected internal override void OnUpdate() { Add("Update"); OnUpdateDo?.Invoke(this); }
    protected internal override void OnLateUpdate() => Add("Late");
    protected internal override void OnFixedStep()
    {
        if (LogFixed) Add("Fixed");
    }
    protected internal override void OnDisable() => Add("Disable");
    protected internal override void OnDestroy() => Add("Destroy");
}

/// <summary>
/// Fails in each update; the exception's type and text are part of the error line that a test
/// expects.
/// </summary>
public sealed class Thrower : Behaviour
{
    protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
}

public class LifecycleTests
{
    /// <summary>
    /// The component is added while the object is inactive, because activation is what calls
    /// OnCreate and OnEnable: on an active object they would run before Log is set and be lost. The
    /// last SetActive then triggers both at once, or nothing when active is false.
    /// </summary>
    private static Recorder Make(TestEngine t, string name, List<string> log, bool active = true, Transform? parent = null)
    {
        SceneObject o = t.Create(name, parent);
        o.SetActive(false);
        Recorder r = o.AddComponent<Recorder>();
        r.Log = log;
        o.SetActive(active);
        return r;
    }

    /// <summary>
    /// Each case has a reason shown on failure, the actions to run and the full expected log. The
    /// "--" entries are written by the case itself to mark off frames, so that the order also shows
    /// in which frame a call came.
    /// </summary>
    public static TheoryData<string, Action<TestEngine, List<string>>, string[]> Cases => new()
    {
        {
            "created active: create and enable at once, start before the first update",
            (t, log) => { Make(t, "a", log); log.Add("--"); t.Step(); },
            ["a.Create", "a.Enable", "--", "a.Start", "a.Update", "a.Late"]
        },
        {
            "created during an update: starts in the next frame, before its first update",
            (t, log) =>
            {
                Recorder a = Make(t, "a", log);
                bool made = false;
                // The hook runs again in the second frame; the flag stops it from making another b
                // there.
                a.OnUpdateDo = _ => { if (!made) { made = true; Make(t, "b", log); } };
                t.Step(); log.Add("--"); t.Step();
            },
            ["a.Create", "a.Enable", "a.Start", "a.Update", "b.Create", "b.Enable", "a.Late", "--", "b.Start", "a.Update", "b.Update", "a.Late", "b.Late"]
        },
        {
            "deactivated mid-frame by an earlier behaviour: disabled at once and misses the rest of the frame",
            (t, log) =>
            {
                Recorder a = Make(t, "a", log);
                Recorder b = Make(t, "b", log);
                t.Step(); log.Clear();
                // a was made first and updates first, so b is switched off before its own turn and
                // misses both Update and Late. The step before it gets the starts out of the way,
                // and the log is cleared after that.
                a.OnUpdateDo = _ => b.Object.SetActive(false);
                t.Step();
            },
            ["a.Update", "b.Disable", "a.Late"]
        },
        {
            "built inactive: created only when first activated, started once across re-activations",
            (t, log) =>
            {
                Recorder a = Make(t, "a", log, active: false);
                t.Step(); log.Add("--");
                a.Object.SetActive(true); t.Step(); log.Add("--");
                // Switched off and on between two frames: both calls come at once, and the next
                // frame updates without a second Start.
                a.Object.SetActive(false); a.Object.SetActive(true); t.Step();
            },
            ["--", "a.Create", "a.Enable", "a.Start", "a.Update", "a.Late", "--", "a.Disable", "a.Enable", "a.Update", "a.Late"]
        },
        {
            "destruction waits for the end of the frame, children included",
            (t, log) =>
            {
                Recorder a = Make(t, "a", log);
                Make(t, "child", log, parent: a.Transform);
                t.Step(); log.Clear();
                // Right after Destroy the object still exists, hence "still", and it finishes the
                // frame with its child. At the end both are disabled before either is destroyed,
                // and the check after the step logs "gone".
                a.OnUpdateDo = r => { t.Scene.Destroy(r.Object); log.Add(r.Object.Exists() ? "still" : "gone"); };
                t.Step();
                log.Add(a.Object.Exists() ? "still" : "gone");
            },
            ["a.Update", "still", "child.Update", "a.Late", "child.Late", "a.Disable", "child.Disable", "a.Destroy", "child.Destroy", "gone"]
        },
        {
            "disabling only the component calls disable, and enabling it again does not start it again",
            (t, log) =>
            {
                Recorder a = Make(t, "a", log);
                t.Step(); log.Clear();
                // The frame stepped while the component is disabled leaves no entry at all.
                a.Enabled = false; t.Step(); a.Enabled = true; t.Step();
            },
            ["a.Disable", "a.Enable", "a.Update", "a.Late"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Call_points_run_in_the_documented_order(string because, Action<TestEngine, List<string>> run, string[] expected)
    {
        using var t = new TestEngine();
        var log = new List<string>();
        run(t, log);
        // The logs must match entry for entry; both are printed on one line each so that the first
        // difference is easy to spot.
        Assert.True(expected.SequenceEqual(log), $"{because}\nexpected: {string.Join(" ", expected)}\nactual:   {string.Join(" ", log)}");
    }

    [Fact]
    public void Fixed_steps_come_before_the_starts_and_never_before_a_behaviours_own_start()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        Make(t, "a", log).LogFixed = true;
        log.Clear();
        // 1/60 s frames and 0.02 s steps: the first frame has no step, the second has one.
        t.Step(3);
        // After two frames 0.0333 s have passed, one step is taken and 0.0133 s remain; the third
        // frame brings that to 0.03 s, enough for one more step. Within a frame the fixed step
        // comes before the update.
        Assert.Equal(["a.Start", "a.Update", "a.Late", "a.Fixed", "a.Update", "a.Late", "a.Fixed", "a.Update", "a.Late"], log);
    }

    [Fact]
    public void Time_scale_zero_runs_no_fixed_step()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        Make(t, "a", log);
        t.Engine.Time.TimeScale = 0;
        t.Step(10);
        Assert.DoesNotContain("a.Fixed", log);
        Assert.Equal(0, t.Engine.Time.GameTime);
    }

    [Fact]
    public void Destroy_after_a_delay_waits_that_much_game_time()
    {
        using var t = new TestEngine();
        SceneObject o = t.Create("o");
        t.Scene.Destroy(o, 0.5f);
        // The checks stand at 0.45 s and 0.55 s, on either side of the delay, so they do not
        // depend on the exact frame in which it runs out.
        t.StepSeconds(0.45);
        Assert.True(o.Exists());
        t.StepSeconds(0.1);
        Assert.False(o.Exists());
    }

    [Fact]
    public void A_component_destroyed_after_a_delay_goes_then_and_leaves_its_object()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        Recorder r = Make(t, "a", log);
        t.Scene.Destroy(r, 0.5f);
        t.StepSeconds(0.45);
        Assert.True(r.Exists());
        t.StepSeconds(0.1);
        Assert.False(r.Exists());
        // Destroying a component takes it off its object and leaves the object alive.
        Assert.True(r.Object.Exists());
        Assert.Null(r.Object.GetComponent<Recorder>());
        // The frames before added many updates, so just the end of the log is compared: nothing
        // may follow the destruction.
        Assert.Equal(["a.Disable", "a.Destroy"], log.TakeLast(2));
    }

    [Fact]
    public void A_throwing_behaviour_is_reported_with_its_path_and_the_others_still_run()
    {
        // By default a behaviour error makes Step throw, as the next test shows; here the errors
        // have to be collected instead.
        using var t = new TestEngine { FailOnErrors = false };
        var log = new List<string>();
        SceneObject parent = t.Create("Stage");
        // Made before the recorder, so that its exception comes first in the frame and would cut
        // off the recorder's update if it were not contained.
        t.Create("bad", parent.Transform).AddComponent<Thrower>();
        Make(t, "after", log);
        t.Step(2);
        Assert.Equal(2, log.Count(l => l == "after.Update"));
        // Two frames give two errors: a behaviour that throws stays enabled and is called again in
        // the next frame.
        Assert.Equal(2, t.Engine.Errors.Count);
        Assert.Contains("Stage/bad (Thrower.Update): InvalidOperationException: boom", t.Engine.Errors[0]);
        Assert.Contains(t.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("Stage/bad", StringComparison.Ordinal));
        Assert.Equal(2, t.Engine.BehaviourErrorCount);

        // The engine is disposed by hand because the summary is read afterwards as the last logged
        // line. The second engine, which had no errors, must write no such line.
        t.Engine.Dispose();
        Assert.Equal("2 behaviour errors in this run, each logged with its object's path", t.Lines[^1].Line);
        using var clean = new TestEngine();
        clean.Step();
        clean.Engine.Dispose();
        Assert.DoesNotContain(clean.Lines, l => l.Line.Contains("behaviour error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_test_engine_fails_the_frame_on_a_behaviour_error()
    {
        using var t = new TestEngine();
        t.Create("bad").AddComponent<Thrower>();
        // Step itself throws, so a test that does not expect errors cannot pass over one.
        Assert.Throws<Xunit.Sdk.XunitException>(() => t.Step());
    }

    [Fact]
    public void Reparenting_under_an_inactive_object_deactivates()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        SceneObject off = t.Create("off");
        off.SetActive(false);
        Recorder a = Make(t, "a", log);
        t.Step();
        log.Clear();
        a.Transform.SetParent(off.Transform);
        // No step follows SetParent, so the disable call must come from the reparenting itself and
        // not wait for the next frame.
        Assert.Equal(["a.Disable"], log);
        // Nothing switched a off directly; its inactive parent is enough to make this false.
        Assert.False(a.IsActiveAndEnabled);
    }
}
