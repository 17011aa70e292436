/*
 * Pins down how animation curves sample, how a clip is read from JSON and how broken clips and
 * controllers are reported. The curve tests build a ClipCurve from key times and values and call
 * Sample with a time, the clip length and the loop and smooth switches. The parsing test hands
 * JSON straight to AnimationClip.Parse, while the broken cases go through a ContentStore over a
 * temporary content folder, since the message has to name the file as well as the field. The two
 * tables of broken JSON feed the theories below them, and no state is carried from one test to
 * another.
 */
using System.Text.Json;
using Arcstar.Platform.Animation;
using Arcstar.Platform.Content;

namespace Arcstar.Platform.Tests.Animation;

public class ClipTests
{
    /// <summary>
    /// The linear rows are plain interpolation: 0.75 s is halfway from 90° at 0.5 s to 30° at 1 s,
    /// so 60°. In a loop, -0.75 s plus one length is 0.25 s, which gives the same 45° as 1.25 s.
    /// </summary>
    public static TheoryData<bool, bool, float, float> Samples => new()
    {
        // loop, smooth, time, expected x (keys: 0 s → 0°, 0.5 s → 90°, 1 s → 30°; length 1 s)
        { false, false, 0f, 0f },
        { false, false, 0.25f, 45f },
        { false, false, 0.75f, 60f },
        { false, false, 2f, 30f },        // past the end: the last key
        { false, false, -1f, 0f },
        { false, true, 0.5f, 90f },       // smooth curves pass through their keys
        { false, true, 1f, 30f },
        { true, false, 1.25f, 45f },      // a loop wraps: 1.25 s is 0.25 s
        { true, false, -0.75f, 45f },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Curves_sample_as_keyed(bool loop, bool smooth, float time, float expected)
    {
        var curve = new ClipCurve([0f, 0.5f, 1f], [Vec3.Zero, new Vec3(90, 0, 0), new Vec3(30, 0, 0)]);
        Assert.Equal(expected, curve.Sample(time, 1f, loop, smooth).X, 3);
    }

    [Fact]
    public void A_loop_wraps_from_its_last_key_back_to_the_first()
    {
        // Keys at 0 and 0.5 s in a 1 s loop: the second half runs from the second key back to the first.
        var curve = new ClipCurve([0f, 0.5f], [Vec3.Zero, new Vec3(0, 100, 0)]);
        // The first key counts again at 1 s, so 0.75 s is halfway from 100 back to 0.
        Assert.Equal(50f, curve.Sample(0.75f, 1f, loop: true, smooth: false).Y, 3);
        // The smooth value is held to a range round the midpoint, so the test doesn't fix the
        // exact shape of the curve between its keys.
        float smoothMid = curve.Sample(0.25f, 1f, loop: true, smooth: true).Y;
        Assert.InRange(smoothMid, 40f, 60f);
    }

    [Fact]
    public void A_smooth_curve_has_no_jump_between_keys()
    {
        var curve = new ClipCurve([0f, 0.3f, 0.6f, 1f], [Vec3.Zero, new Vec3(40, 0, 0), new Vec3(-20, 0, 0), new Vec3(10, 0, 0)]);
        float previous = curve.Sample(0, 1, false, true).X;
        for (float time = 0.01f; time <= 1f; time += 0.01f)
        {
            float v = curve.Sample(time, 1, false, true).X;
            // The steepest stretch falls from 40 to -20 in 0.3 s, which is 2 per 0.01 s step on a
            // straight line. The limit of 3 leaves room for a smooth curve to run steeper there,
            // yet still catches a jump at a key.
            Assert.True(MathF.Abs(v - previous) < 3f, $"a step of {v - previous} at {time}");
            previous = v;
        }
    }

    [Fact]
    public void Content_clips_read_keys_by_bone_and_events_in_time_order()
    {
        // The events are listed out of time order on purpose, and head is keyed only at time 0, so
        // sorting and per-bone keys both show in the result.
        const string json = """
            { "length": 0.8, "loop": false, "relativePositions": true,
              "keys": [ { "time": 0, "rotation": { "spine": [0, 10, 0], "head": [5, 0, 0] }, "position": { "hips": [0, 0, 0] } },
                        { "time": 0.4, "rotation": { "spine": [0, 30, 0] }, "position": { "hips": [0, -0.5, 0] } } ],
              "events": [ { "time": 0.8, "function": "animStop" }, { "time": 0.3, "function": "AddMolot" }, { "time": 0.5, "function": "Count", "int": 3 } ] }
            """;
        using JsonDocument doc = JsonDocument.Parse(json);
        AnimationClip clip = AnimationClip.Parse("c", doc.RootElement, new Arcstar.Platform.Rendering.AssetJson("c.json"));
        Assert.Equal(["AddMolot", "Count", "animStop"], clip.Events.Select(e => e.Function));
        Assert.Equal(3, clip.Events[1].Argument);
        BoneChannel spine = clip.Channels.Single(c => c.Bone == "spine");
        // Halfway between the keys at 0 s (10) and 0.4 s (30) the spine stands at 20.
        Assert.Equal(20f, spine.Rotation!.Sample(0.2f, 0.8f, false, false).Y, 3);
        // A bone gets keys only from the entries that mention it: head is absent at 0.4 s, so its
        // curve has a single key.
        Assert.Equal(1, clip.Channels.Single(c => c.Bone == "head").Rotation!.KeyCount);
        Assert.True(clip.RelativePositions);
    }

    /// <summary>
    /// The second value is text the message must contain, mostly the path of the field at fault.
    /// The rows cover a missing or zero length, a key past the end, keys going back in time, a
    /// rotation with two numbers, an event without a function and a misspelled field.
    /// </summary>
    public static TheoryData<string, string> BrokenClips => new()
    {
        { """{ "loop": true }""", "length" },
        { """{ "length": 0 }""", "length" },
        { """{ "length": 1, "keys": [ { "time": 2, "rotation": { "spine": [0, 0, 0] } } ] }""", "keys[0].time" },
        { """{ "length": 1, "keys": [ { "time": 0.5 }, { "time": 0.2 } ] }""", "keys[1].time" },
        { """{ "length": 1, "keys": [ { "time": 0, "rotation": { "spine": [0, 0] } } ] }""", "keys[0].rotation.spine" },
        { """{ "length": 1, "events": [ { "time": 0.5 } ] }""", "events[0].function" },
        { """{ "length": 1, "lenght": 2 }""", "lenght" },
    };

    [Theory]
    [MemberData(nameof(BrokenClips))]
    public void A_broken_clip_names_its_file_and_field(string json, string field)
    {
        using var c = new ContentFixture().With("models/anim/broken", json);
        var store = new ContentStore(c.Root, new ComponentRegistry());
        var e = Assert.Throws<ContentException>(() => store.LoadAsset<AnimationClip>("models/anim/broken"));
        Assert.Contains("broken.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(field, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The clip models/anim/ok is valid, so a row that uses it fails for the controller's own
    /// mistake; models/anim/none isn't written at all. The rows also hold the rules for conditions:
    /// a trigger can't be negated, a bool can't be compared with a number, and a transition needs a
    /// condition or an exit time.
    /// </summary>
    public static TheoryData<string, string> BrokenControllers => new()
    {
        { """{ "states": {} }""", "states" },
        { """{ "states": { "a": { "clip": "models/anim/none" } } }""", "states.a.clip" },
        { """{ "states": { "a": { "clip": "models/anim/ok" } }, "transitions": [ { "from": "a", "to": "b", "exitTime": 1 } ] }""", "transitions[0].to" },
        { """{ "states": { "a": { "clip": "models/anim/ok" } }, "transitions": [ { "from": "a", "to": "a", "when": "go" } ] }""", "no parameter 'go'" },
        { """{ "parameters": { "go": "trigger" }, "states": { "a": { "clip": "models/anim/ok" } }, "transitions": [ { "from": "a", "to": "a", "when": "!go" } ] }""", "only be tested as set" },
        { """{ "parameters": { "n": "bool" }, "states": { "a": { "clip": "models/anim/ok" } }, "transitions": [ { "from": "a", "to": "a", "when": "n > 2" } ] }""", "only an int" },
        { """{ "states": { "a": { "clip": "models/anim/ok" } }, "transitions": [ { "from": "a", "to": "a" } ] }""", "a condition or an exit time" },
        { """{ "parameters": { "go": "float" }, "states": { "a": { "clip": "models/anim/ok" } } }""", "parameters.go" },
        { """{ "default": "b", "states": { "a": { "clip": "models/anim/ok" } } }""", "default" },
    };

    [Theory]
    [MemberData(nameof(BrokenControllers))]
    public void A_broken_controller_names_its_file_and_the_problem(string json, string expected)
    {
        // The controller loads its clips from the same store, so the good clip has to lie beside
        // it.
        using var c = new ContentFixture().With("models/anim/ok", """{ "length": 1 }""").With("models/anim/ctl", json);
        var store = new ContentStore(c.Root, new ComponentRegistry());
        var e = Assert.Throws<ContentException>(() => store.LoadAsset<AnimatorController>("models/anim/ctl"));
        Assert.Contains("ctl.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
