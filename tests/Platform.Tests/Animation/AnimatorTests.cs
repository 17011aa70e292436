/*
 * Tests the animator frame by frame on a small figure: how parameters choose states, how poses
 * blend, when clip events fire and who has the last word on a bone. Figure builds the bone chain
 * and attaches a controller, and Pose makes clips that hold the arm at one angle, so an angle
 * tells which state is playing. EventLog receives clip events and SpineOverride competes for the
 * spine. Time moves only through Step, at 60 frames a second, so seconds in a clip turn into exact
 * frame counts.
 */
using Arcstar.Platform.Animation;

namespace Arcstar.Platform.Tests.Animation;

/// <summary>Receives the events of the clips below and records them with the frame they came in.</summary>
public sealed class EventLog : Behaviour
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Private, yet clip events reach it by its name, so renaming it breaks the clips that name it.
    /// </summary>
    private void AddMolot() => Calls.Add($"AddMolot@{Time.FrameCount}");

    private void animStop() => Calls.Add($"animStop@{Time.FrameCount}");

    /// <summary>
    /// Takes the argument stored with the event.
    /// </summary>
    public void Count(int n) => Calls.Add($"Count({n})");

    /// <summary>
    /// Its exception must be reported without stopping the events that follow.
    /// </summary>
    public void Boom() => throw new InvalidOperationException("boom");
}

/// <summary>Turns the spine after the animation, as the hero's spine override does.</summary>
public sealed class SpineOverride : Behaviour
{
    public Transform? Spine;

    protected internal override void OnLateUpdate()
    {
        // Sets the world rotation, whatever the hips and the animation have done. It holds for the
        // frame because the late update comes after the animator has written its pose.
        if (Spine is not null) Spine.Rotation = MathX.Euler(0, -90, 0);
    }
}

public class AnimatorTests
{
    private const float Frame = TestEngine.FrameTime;

    /// <summary>A figure with a hips → spine → arm chain, and an animator on its root.</summary>
    private static (SceneObject Root, Animator Animator, Transform Spine, Transform Arm) Figure(TestEngine t, AnimatorController controller)
    {
        SceneObject root = t.Create("figure");
        SceneObject hips = t.Create("hips", root.Transform);
        SceneObject spine = t.Create("spine", hips.Transform);
        // The name has to match the bone that Pose animates, as clips address bones by name.
        SceneObject arm = t.Create("upperarm_r", spine.Transform);
        arm.Transform.LocalPosition = new Vec3(0.2f, 0.3f, 0);
        Animator a = root.AddComponent<Animator>();
        a.Controller = controller;
        return (root, a, spine.Transform, arm.Transform);
    }

    /// <summary>
    /// Both keys hold the same angle, so the arm does not move within a state. A change of angle
    /// can then come only from a change of state or a blend.
    /// </summary>
    private static AnimationClip Pose(string name, float armZ, float length = 1f, bool loop = true) =>
        new AnimationClip(name, length, loop).Rotate("upperarm_r", (0, new Vec3(0, 0, armZ)), (length, new Vec3(0, 0, armZ)));

    /// <summary>idle, ready (on readyAttack), throw (trigger, back to idle at its end), hurt (hits ≥ 2), win (from any state).</summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("test")
            .AddParameter("readyAttack", AnimatorParameterType.Bool)
            .AddParameter("throw", AnimatorParameterType.Trigger)
            .AddParameter("win", AnimatorParameterType.Trigger)
            .AddParameter("hits", AnimatorParameterType.Int)
            .AddState("idle", Pose("idle", 0))
            .AddState("ready", Pose("ready", 80))
            .AddState("throw", Pose("throw", -40, 0.5f, loop: false))
            .AddState("hurt", Pose("hurt", 20))
            .AddState("win", Pose("win", 160));
        // The arguments after the two states are the fade in seconds, the exit time and the
        // condition. An exit time of 1 means the end of the clip, so throw returns to idle without
        // a parameter; "!" asks for a false bool, and "any" stands for whichever state is playing.
        c.AddTransition("any", "win", 0.1f, null, "win")
         .AddTransition("idle", "throw", 0.05f, null, "throw")
         .AddTransition("ready", "throw", 0.05f, null, "throw")
         .AddTransition("idle", "ready", 0.1f, null, "readyAttack")
         .AddTransition("ready", "idle", 0.1f, null, "!readyAttack")
         .AddTransition("throw", "idle", 0.1f, 1f)
         .AddTransition("idle", "hurt", 0.1f, null, "hits >= 2");
        return c;
    }

    /// <summary>
    /// Steps are split at semicolons; each parameter command is followed by one frame, and "frames
    /// n" runs n more. In "trigger throw; frames 40" that makes 41 frames, about 0.68 s, which is
    /// past the 0.5 s clip and its 0.1 s fade.
    /// </summary>
    public static TheoryData<string, string> Transitions => new()
    {
        { "", "idle" },
        { "bool readyAttack true", "ready" },
        { "bool readyAttack true; frames 5; bool readyAttack false", "idle" },
        { "trigger throw", "throw" },
        { "trigger throw; frames 40", "idle" },                         // exit time: back to idle after the clip's 0.5 s
        { "trigger throw; frames 40; frames 40", "idle" },              // the trigger was used up
        { "bool readyAttack true; frames 3; trigger throw", "throw" },
        { "trigger throw; frames 5; trigger win", "win" },              // from any state
        { "trigger win; frames 5; trigger win; frames 2", "win" },
        { "int hits 1", "idle" },
        { "int hits 2", "hurt" },
        { "bool nope true; trigger readyAttack", "idle" },              // unknown name, wrong type: warnings, no change
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Parameters_choose_the_state(string steps, string expected)
    {
        using var t = new TestEngine();
        (_, Animator a, _, _) = Figure(t, Controller());
        // One frame first, so that the figure is playing idle before the first parameter changes.
        t.Step();
        foreach (string step in steps.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] w = step.Split(' ');
            switch (w[0])
            {
                case "bool": a.SetBool(w[1], w[2] == "true"); break;
                case "trigger": a.SetTrigger(w[1]); break;
                case "int": a.SetInteger(w[1], int.Parse(w[2], System.Globalization.CultureInfo.InvariantCulture)); break;
                case "frames": t.Step(int.Parse(w[1], System.Globalization.CultureInfo.InvariantCulture)); break;
            }
            // Gives the animator a frame to act on this parameter before the next command changes
            // another.
            if (w[0] != "frames") t.Step();
        }
        Assert.Equal(expected, a.CurrentState);
    }

    [Fact]
    public void A_state_entered_from_any_state_is_not_entered_again_while_playing()
    {
        using var t = new TestEngine();
        (_, Animator a, _, _) = Figure(t, Controller());
        a.SetTrigger("win");
        t.Step(30);
        // The time after 30 frames is the yardstick: a restart would put StateTime back near zero,
        // below it.
        float played = a.StateTime;
        a.SetTrigger("win");
        t.Step();
        Assert.Equal("win", a.CurrentState);
        Assert.True(a.StateTime > played, "a second trigger must not restart the state");
        Assert.True(a.IsTriggerSet("win"), "a trigger no transition used stays set");
    }

    [Fact]
    public void Unknown_parameters_warn_once_and_change_nothing()
    {
        using var t = new TestEngine();
        (_, Animator a, _, _) = Figure(t, Controller());
        a.SetBool("missing", true);
        a.SetBool("missing", true);
        // An int written to a bool is refused with a warning that names the real type; if it were
        // stored as true, the state would be ready, not idle.
        a.SetInteger("readyAttack", 3);
        t.Step();
        Assert.Single(t.Lines, l => l.Line.Contains("no parameter 'missing'", StringComparison.Ordinal));
        Assert.Contains(t.Lines, l => l.Line.Contains("'readyAttack'", StringComparison.Ordinal) && l.Line.Contains("is a bool", StringComparison.Ordinal));
        Assert.Equal("idle", a.CurrentState);
    }

    [Fact]
    public void A_cross_fade_blends_from_the_pose_left_to_the_new_one()
    {
        using var t = new TestEngine();
        var c = new AnimatorController()
            .AddParameter("go", AnimatorParameterType.Trigger)
            .AddState("a", Pose("a", 0))
            .AddState("b", Pose("b", 90));
        c.AddTransition("a", "b", 0.5f, null, "go");
        (_, Animator anim, _, Transform arm) = Figure(t, c);
        t.Step(3);
        // The start pose is measured, the target computed from the clip's 90 degrees.
        Quat inA = arm.LocalRotation, inB = MathX.Euler(0, 0, 90);
        anim.SetTrigger("go");
        t.Step(15); // a quarter of a second into a half-second fade
        // At half of the fade an even blend stands about 45 degrees from both poses. The range of
        // 20 to 70 leaves room for the shape of the curve but rules out a jump to either end.
        float fromA = MathX.Angle(arm.LocalRotation, inA), toB = MathX.Angle(arm.LocalRotation, inB);
        Assert.True(anim.IsInTransition);
        Assert.InRange(fromA, 20f, 70f);
        Assert.InRange(toB, 20f, 70f);
        // 35 frames in all are 0.58 s, past the 0.5 s fade, so only the new pose is left.
        t.Step(20);
        Assert.False(anim.IsInTransition);
        Assert.True(MathX.Angle(arm.LocalRotation, inB) < 0.1f);
    }

    private static AnimatorController Throwing(AnimationClip clip)
    {
        var c = new AnimatorController().AddParameter("go", AnimatorParameterType.Trigger).AddState("idle", Pose("idle", 0)).AddState("throw", clip);
        // With a fade of 0 and no way back to idle, the throw starts in one frame and is played
        // once, which lets the event tests count frames exactly.
        c.AddTransition("idle", "throw", 0, null, "go");
        return c;
    }

    [Fact]
    public void Throw_events_call_the_methods_on_the_animated_object_in_clip_order_once_each()
    {
        using var t = new TestEngine();
        // The later event is added first, so the expected order shows that time in the clip
        // decides, not the order of adding.
        AnimationClip clip = Pose("throw", 0, 0.5f, loop: false).AddEvent(0.5f, "animStop").AddEvent(0.2f, "AddMolot");
        (SceneObject root, Animator a, Transform spine, _) = Figure(t, Throwing(clip));
        EventLog log = root.AddComponent<EventLog>();
        // A second receiver on a child bone, which must stay empty: events go to the object that
        // carries the animator.
        EventLog childLog = spine.Object.AddComponent<EventLog>();
        t.Step();
        a.SetTrigger("go");
        long start = t.Engine.Time.FrameCount; // the throw starts in the next frame
        // Runs twice the clip's length, so an event repeated after the end would show up as an
        // extra entry.
        t.Step(60);
        // The state's first frame plays 1/60 s of it: 0.2 s and 0.5 s are reached in its 12th and 30th frames.
        Assert.Equal([$"AddMolot@{start + 12}", $"animStop@{start + 30}"], log.Calls);
        Assert.Empty(childLog.Calls);
    }

    [Fact]
    public void A_looping_clip_calls_its_events_on_every_pass_and_passes_arguments()
    {
        using var t = new TestEngine();
        // An event at time 0 has to fire on the first pass too, not only when the clip wraps
        // round.
        AnimationClip clip = Pose("loop", 0, 0.25f).AddEvent(0f, "Count", 7);
        var c = new AnimatorController().AddState("loop", clip);
        (SceneObject root, _, _, _) = Figure(t, c);
        EventLog log = root.AddComponent<EventLog>();
        // 59 frames are 0.983 s; a sixtieth would reach 1 s, where the fifth pass begins.
        t.Step(59); // just under a second: passes start at 0, 0.25, 0.5 and 0.75 s
        Assert.Equal(4, log.Calls.Count);
        Assert.All(log.Calls, x => Assert.Equal("Count(7)", x));
    }

    [Fact]
    public void An_event_whose_method_throws_is_reported_and_the_animation_goes_on()
    {
        // Errors are expected here and are read from the engine instead of failing the test.
        using var t = new TestEngine { FailOnErrors = false };
        AnimationClip clip = Pose("throw", 0, 0.5f, loop: false).AddEvent(0.1f, "Boom").AddEvent(0.3f, "AddMolot");
        (SceneObject root, Animator a, _, _) = Figure(t, Throwing(clip));
        EventLog log = root.AddComponent<EventLog>();
        a.SetTrigger("go");
        // 40 frames are 0.67 s, enough for both events: the one that throws at 0.1 s and the one
        // at 0.3 s that must still arrive.
        t.Step(40);
        // The report has to carry the exception's text and the name of the object, so that the
        // faulty receiver can be found.
        Assert.Contains(t.Engine.Errors, e => e.Contains("boom", StringComparison.Ordinal) && e.Contains("figure", StringComparison.Ordinal));
        Assert.Single(log.Calls);
    }

    [Fact]
    public void An_event_without_a_receiver_warns_once()
    {
        using var t = new TestEngine();
        AnimationClip clip = Pose("loop", 0, 0.1f).AddEvent(0.05f, "Nobody");
        (_, _, _, _) = Figure(t, new AnimatorController().AddState("loop", clip));
        // Half a second of a 0.1 s loop reaches the event several times, yet only one warning may
        // be written.
        t.Step(30);
        Assert.Single(t.Lines, l => l.Line.Contains("'Nobody'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_disabled_animator_leaves_the_bones_to_others()
    {
        using var t = new TestEngine();
        (_, Animator a, _, Transform arm) = Figure(t, Controller());
        a.SetBool("readyAttack", true);
        // Long enough for the 0.1 s fade into ready to finish, so the arm is held at 80 degrees
        // before the animator is switched off.
        t.Step(20);
        a.Enabled = false;
        arm.LocalRotation = MathX.Euler(45, 0, 0);
        t.Step(10);
        // Ten frames later the hand-set angle is still there, so a disabled animator writes
        // nothing to the bone.
        Assert.True(MathX.Angle(arm.LocalRotation, MathX.Euler(45, 0, 0)) < 0.01f);
        a.Enabled = true;
        t.Step(30);
        // Once enabled, the animator takes the bone back; readyAttack is still true, so the pose
        // is that of ready.
        Assert.True(MathX.Angle(arm.LocalRotation, MathX.Euler(0, 0, 80)) < 0.5f);
    }

    [Fact]
    public void Animation_is_applied_before_the_late_update_so_that_an_override_wins()
    {
        using var t = new TestEngine();
        // A single key at time 0 holds the spine at one rotation for the whole clip.
        var c = new AnimatorController().AddState("twist", new AnimationClip("twist", 1, true).Rotate("spine", (0, new Vec3(30, 40, 0))));
        (SceneObject root, _, Transform spine, _) = Figure(t, c);
        SpineOverride o = root.AddComponent<SpineOverride>();
        o.Spine = spine;
        for (int i = 0; i < 5; i++)
        {
            t.Step();
            // Checked in each frame, because the animator writes the spine anew and the override
            // has to win every time.
            Assert.True(MathX.Angle(spine.Rotation, MathX.Euler(0, -90, 0)) < 0.01f);
        }
        o.Enabled = false;
        t.Step();
        // With the override off, the clip's own rotation appears within one frame, which shows
        // that the animator had been at work underneath. This check is on the local rotation,
        // which is what the clip sets, where the one above is on the world rotation.
        Assert.True(MathX.Angle(spine.LocalRotation, MathX.Euler(30, 40, 0)) < 0.01f);
    }
}
