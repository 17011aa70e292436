/*
 * Drives tweens through a test engine and checks the values they write, when they complete and
 * what their handlers may do meanwhile. Most tests build a tween in code, call Begin, advance game
 * time and compare the property with the value worked out from the duration and the curve. The
 * easing functions are also tested alone, without an engine. A second class loads a tween from
 * scene content, where it starts by itself and calls a bound method on completion.
 */
using Arcstar.Platform.Tweening;
using Arcstar.Platform.UI;

namespace Arcstar.Platform.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Finds the panel again on later calls, so several calls in one test put several tweens on the
    /// same object. The tween does not run until the test calls Begin.
    /// </summary>
    private static Tween Make(TestEngine t, TweenProperty property, Vec3 from, Vec3 to, float duration = 1f, Ease ease = Ease.Linear, float delay = 0)
    {
        SceneObject o = t.Scene.Find("Panel") ?? t.Create("Panel");
        Tween tw = o.AddComponent<Tween>();
        (tw.Property, tw.From, tw.To, tw.Duration, tw.Ease, tw.Delay) = (property, from, to, duration, ease, delay);
        return tw;
    }

    [Fact]
    public void A_tween_sets_its_start_at_once_runs_in_game_time_and_ends_on_its_end_value()
    {
        using var t = new TestEngine();
        Tween tw = Make(t, TweenProperty.LocalPosition, new Vec3(120, 0, 0), new Vec3(-280, 0, 0), duration: 0.5f, delay: 0.25f);
        tw.Begin();
        // No step has run and the delay is still ahead, yet the start value is already applied, so
        // the object does not show its old position while waiting.
        Assert.Equal(new Vec3(120, 0, 0), tw.Transform.LocalPosition);

        t.StepSeconds(0.25); // the delay
        Assert.Equal(120, tw.Transform.LocalPosition.X, 0.01f);
        // Half of the 0.5 s duration has passed: 120 + 0.5 * (-280 - 120) = -80.
        t.StepSeconds(0.25);
        Assert.Equal(-80, tw.Transform.LocalPosition.X, 0.01f);

        // With game time stopped, 30 steps must leave the tween where it is.
        t.Engine.Time.TimeScale = 0;
        t.Step(30);
        Assert.Equal(-80, tw.Transform.LocalPosition.X, 0.01f);
        t.Engine.Time.TimeScale = 1;
        // Only 0.25 s were left, so this runs past the end. The comparison is exact because the
        // tween must land on its end value and not beyond it.
        t.StepSeconds(0.3);
        Assert.Equal((-280f, false), (tw.Transform.LocalPosition.X, tw.IsPlaying));
    }

    /// <summary>
    /// The curves are cubic. EaseIn gives 0.5^3 = 0.125 and EaseOut 1 - 0.5^3 = 0.875. EaseInOut
    /// gives 4 * 0.25^3 = 0.0625 in its first half and mirrors it to 0.9375 in the second.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.EaseIn, 0.5f, 0.125f)]
    [InlineData(Ease.EaseOut, 0.5f, 0.875f)]
    [InlineData(Ease.EaseInOut, 0.25f, 0.0625f)]
    [InlineData(Ease.EaseInOut, 0.75f, 0.9375f)]
    public void Easing_curves_pass_through_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 0.0001f);

    [Theory]
    [InlineData(Ease.Back)]
    [InlineData(Ease.Elastic)]
    public void Springy_curves_overshoot_and_still_start_and_end_exactly(Ease ease)
    {
        Assert.Equal((0f, 1f), (Easing.Evaluate(ease, 0), Easing.Evaluate(ease, 1)), new ToleranceComparer(1e-5f));
        // Samples the curve at 0.01 to 0.99, leaving out the ends, which are checked above.
        float peak = Enumerable.Range(1, 99).Max(i => Easing.Evaluate(ease, i / 100f));
        Assert.True(peak > 1.05f, $"{ease} peaks at {peak}");
    }

    [Fact]
    public void The_completion_event_runs_once_and_handlers_removed_during_it_do_not_run()
    {
        using var t = new TestEngine();
        Tween tw = Make(t, TweenProperty.Scale, Vec3.Zero, Vec3.One, duration: 0.1f);
        var calls = new List<string>();
        void Second() => calls.Add("second");
        void First()
        {
            calls.Add("first");
            tw.Completed -= First;
            tw.Completed -= Second; // removed before its turn: it does not run
            tw.Completed += Third;  // added during the event: it runs next time
        }
        void Third() => calls.Add("third");
        tw.Completed += First;
        tw.Completed += Second;

        tw.Begin();
        t.StepSeconds(0.5);
        Assert.Equal(["first"], calls);
        // First and Second unsubscribed during the first run, so Third is the sole handler left
        // for this one.
        tw.Begin();
        t.StepSeconds(0.5);
        Assert.Equal(["first", "third"], calls);
    }

    [Fact]
    public void A_handler_may_begin_the_tween_again_with_new_values()
    {
        // The logo of the start-up scene: fade in, then out, then hand over.
        using var t = new TestEngine();
        // An alpha tween reads the X part of its vectors, so zero to UnitX is a fade from 0 to 1.
        Tween tw = Make(t, TweenProperty.Alpha, Vec3.Zero, Vec3.UnitX, duration: 0.5f);
        tw.Object.AddComponent<RectTransform>();
        int faded = 0;
        void FadeOut()
        {
            // The handler takes itself off first; otherwise it would run again when the fade-out
            // completes and restart it without end.
            tw.Completed -= FadeOut;
            (tw.From, tw.To) = (Vec3.UnitX, Vec3.Zero);
            tw.Begin();
            // Added while the event is being raised, so Done waits for the next completion, that
            // of the fade-out.
            tw.Completed += Done;
        }
        void Done() { tw.Completed -= Done; faded++; }
        tw.Completed += FadeOut;
        tw.Begin();
        // The test adds no CanvasGroup itself; one is present once the tween has begun, already at
        // the start alpha.
        CanvasGroup group = tw.Object.GetComponent<CanvasGroup>()!;
        Assert.Equal(0, group.Alpha);

        // The fade-in ends at 0.5 s and the handler starts the fade-out, which has then run for
        // about 0.05 s of its 0.5 s. Alpha is near 0.9, so the bound of 0.85 leaves room for a
        // step or so.
        t.StepSeconds(0.55);
        Assert.True(group.Alpha > 0.85f, $"alpha {group.Alpha}");
        t.StepSeconds(0.55);
        Assert.Equal((0f, 1), (group.Alpha, faded));
    }

    [Fact]
    public void Tweens_on_one_object_animate_different_properties_and_wait_while_it_is_inactive()
    {
        using var t = new TestEngine();
        Tween move = Make(t, TweenProperty.AnchoredPosition, new Vec3(0, -1280, 0), new Vec3(0, 1080, 0), duration: 1f);
        move.Object.AddComponent<RectTransform>();
        Tween turn = Make(t, TweenProperty.Rotation, Vec3.Zero, new Vec3(0, 0, 90), duration: 1f);
        Tween grow = Make(t, TweenProperty.Scale, Vec3.One, new Vec3(2), duration: 1f);
        move.Begin(); turn.Begin(); grow.Begin();
        t.StepSeconds(0.5);
        RectTransform rt = move.Object.GetComponent<RectTransform>()!;
        // Halfway from -1280 to 1080 is -100; the other two are likewise halfway, at 45 degrees
        // and a scale of 1.5.
        Assert.Equal(-100, rt.AnchoredPosition.Y, 0.5f);
        Assert.Equal(45, turn.Transform.LocalEulerAngles.Z, 0.1f);
        Assert.Equal(1.5f, grow.Transform.LocalScale.X, 0.01f);

        // Two seconds are far more than the half second the tweens have left. They must hold their
        // progress while inactive and still be playing afterwards.
        move.Object.SetActive(false);
        t.StepSeconds(2);
        move.Object.SetActive(true);
        t.Step();
        Assert.True(move.IsPlaying);
        t.StepSeconds(0.6);
        Assert.Equal((1080f, 90f, 2f), (rt.AnchoredPosition.Y, MathF.Round(turn.Transform.LocalEulerAngles.Z, 2), grow.Transform.LocalScale.X));
    }

    [Fact]
    public void A_ping_pong_tween_goes_back_and_forth_without_completing()
    {
        using var t = new TestEngine();
        Tween tw = Make(t, TweenProperty.LocalPosition, Vec3.Zero, new Vec3(10, 0, 0), duration: 1f);
        tw.Loop = TweenLoop.PingPong;
        int done = 0;
        tw.Completed += () => done++;
        tw.Begin();
        // One second forward and half a second back gives 5 on the way home; another half second
        // reaches 0. The motion covers 10 units a second, so the tolerance of 0.2 allows 0.02 s of
        // timing error.
        t.StepSeconds(1.5);
        Assert.Equal(5, tw.Transform.LocalPosition.X, 0.2f);
        t.StepSeconds(0.5);
        Assert.Equal(0, tw.Transform.LocalPosition.X, 0.2f);
        Assert.Equal((0, true), (done, tw.IsPlaying));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < tolerance && MathF.Abs(a.Item2 - b.Item2) < tolerance;
        /// <summary>
        /// Values within a tolerance can be equal without being identical, and equal values must
        /// share a hash code, so a constant is the one simple choice that keeps the rule.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}

public class TweenContentTests
{
    [Fact]
    public void A_tween_from_content_plays_on_start_and_calls_its_bound_method_at_the_end()
    {
        // PlayOnStart replaces the call to Begin, and OnComplete names the target object, the
        // method and its argument, in the same form as a button's OnClick.
        using var c = new ContentFixture().Scene("s", """
            [ { "name": "Canvas", "behaviours": [ { "type": "Canvas" }, { "type": "RateWindow" } ], "children": [
                { "name": "Logo", "behaviours": [ { "type": "RectTransform" },
                  { "type": "Tween", "Property": "Alpha", "From": [0, 0, 0], "To": [1, 0, 0], "Duration": 0.5, "PlayOnStart": true,
                    "OnComplete": [ { "Target": "Canvas", "Method": "clickStarRate", "Int": 4 } ] } ] } ] } ]
            """);
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("s");
        var window = t.Scene.Find("Canvas")!.GetComponent<Arcstar.Platform.Tests.UI.RateWindow>()!;
        // At 0.4 s of 0.5 s the method must not have run yet; the next 0.2 s carry the tween past
        // its end.
        t.StepSeconds(0.4);
        Assert.Empty(window.Calls);
        t.StepSeconds(0.2);
        Assert.Equal(["star 4"], window.Calls);
        Assert.Equal(1f, t.Scene.Find("Logo")!.GetComponent<CanvasGroup>()!.Alpha);
    }
}
