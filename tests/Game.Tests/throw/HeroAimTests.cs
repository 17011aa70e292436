/*
 * Follows a throw from the pointer to the shuriken: a held pointer sets the curve's middle points
 * and rebuilds the path, the release chooses a side and sets the animator's trigger, and
 * SpawnShuriken puts a shuriken on that path. The tests call SpawnShuriken, EndThrow and
 * AllowNextThrow themselves, in that order, to move a throw along. Each press or release needs a
 * frame before its effect can be read. The later tests cover what keeps the hero from aiming: its
 * own state, a control under the pointer and a walking boss.
 */
using Arcstar.Platform.Animation;
using Arcstar.Platform.Rendering;

namespace Arcstar.Game.Tests.Throw;

public class HeroAimTests
{
    private static readonly Vec3 HeroAt = new(3, 0, 14);
    /// <summary>
    /// The hero's position plus the child "start" at (0, 1, 0.6). The curve keeps this x and z but
    /// begins at height 0.8.
    /// </summary>
    private static readonly Vec3 StartAt = new(3, 1, 14.6f);

    /// <summary>The hero of stage 1 with its throw start, held shuriken, spine companion and hand effect.</summary>
    private const string Hero = """
        { "name": "hero", "tag": "Player", "position": [3, 0, 14],
          "behaviours": [ { "type": "Animator" },
            { "type": "HeroController", "ThrowStart": "hero/start", "EndPoint": "endpoint", "HeldShuriken": "hero/held", "SpineLook": "hero/look",
              "HandEffect": "hero/hand" } ],
          "children": [ { "name": "start", "position": [0, 1, 0.6] }, { "name": "held" }, { "name": "spine", "position": [0, 1.2, 0] },
            { "name": "look", "behaviours": [ { "type": "SpineLookAt", "Spine": "hero/spine" } ] },
            { "name": "hand", "active": false, "behaviours": [ { "type": "ParticleEffect" } ] } ] }
        """;

    internal static Arena HeroArena(string more = "", int stage = 1)
    {
        var a = new Arena(more.Length == 0 ? Hero : Hero + ", " + more, stage);
        // A test reads the hero's decisions from these parameters. They are in place before the
        // first frame, and the single idle state gives the triggers nothing to lead to.
        var controller = new AnimatorController("hero")
            .AddParameter("readyAttack", AnimatorParameterType.Bool)
            .AddState("idle", new AnimationClip("idle", 1, true));
        foreach (string trigger in new[] { "left", "right", "win", "lose", "dead" })
            controller.AddParameter(trigger, AnimatorParameterType.Trigger);
        a.Find("hero").GetComponent<Animator>()!.Controller = controller;
        a.T.Step();
        return a;
    }

    internal static HeroController HeroOf(Arena a) => a.Find("hero").GetComponent<HeroController>()!;

    /// <summary>
    /// Points of the aim curve worked out by hand from its control points: the start (3, 0.8, 14.6), two middle points
    /// at x = <paramref name="lat"/> a third and two thirds of the hero's distance to the end along z, and the end
    /// point. Point k is the curve at t = k / 69, so points 23 and 46 are at t = 1/3 and 2/3, where the cubic weights
    /// are 8, 12, 6, 1 and 1, 6, 12, 8 (over 27).
    /// </summary>
    private static (int Index, Vec3 Point)[] KnownPoints(float lat)
    {
        // Measured from the hero, not from the throw start, and with the 0.8 of height: the root
        // of 34² + 0.8² is about 34.01. The middle points therefore lie near z 25.82 and 37.05.
        float d = Vec3.Distance(HeroAt, Arena.EndPoint);
        Vec3 p0 = new(StartAt.X, 0.8f, StartAt.Z);
        Vec3 p1 = new(lat, 0.8f, StartAt.Z + d * 0.33f);
        Vec3 p2 = new(lat, 0.8f, StartAt.Z + d * 0.66f);
        Vec3 p3 = Arena.EndPoint;
        return [(0, p0), (23, (8 * p0 + 12 * p1 + 6 * p2 + p3) / 27), (46, (p0 + 6 * p1 + 12 * p2 + 8 * p3) / 27), (69, p3)];
    }

    /// <summary>
    /// Looks up hand-computed points in a longer path. For a reversed leg at offset 70, point 0 is
    /// at index 139, point 23 at 116 and point 69 at 70.
    /// </summary>
    private static void HasPoints(IReadOnlyList<Vec3> path, (int Index, Vec3 Point)[] known, int offset = 0, bool reversed = false)
    {
        foreach ((int k, Vec3 p) in known)
        {
            Vec3 actual = path[offset + (reversed ? 69 - k : k)];
            Assert.True(Vec3.Distance(p, actual) < 1e-4f, $"point {k}: expected {p}, got {actual}");
        }
    }

    private static void Near(IReadOnlyList<Vec3> expected, IReadOnlyList<Vec3> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
            Assert.True(Vec3.Distance(expected[i], actual[i]) < 1e-4f, $"point {i}: expected {expected[i]}, got {actual[i]}");
    }

    /// <summary>
    /// The rows reach a limit of -5 on the left, up to 0.2, and 11 on the right, from 0.79. Between
    /// them the mapping is not one straight line: the step from 0.3 to 0.4 moves the points by
    /// 2.58, the one from 0.4 to 0.5 by 1.53. At 0.516 it gives 3.16, the axis about which the
    /// boomerang's return leg is mirrored.
    /// </summary>
    [Theory]
    [InlineData(0f, -5f)]
    [InlineData(0.1f, -5f)]
    [InlineData(0.2f, -5f)]
    [InlineData(0.25f, -4.82f)]
    [InlineData(0.3f, -1.16f)]
    [InlineData(0.4f, 1.42f)]
    [InlineData(0.5f, 2.9467f)]
    [InlineData(0.516f, 3.16f)]
    [InlineData(0.6f, 5.0633f)]
    [InlineData(0.7f, 7.9114f)]
    [InlineData(0.79f, 11f)]
    [InlineData(0.85f, 11f)]
    [InlineData(1f, 11f)]
    public void The_pointer_x_maps_to_the_lateral_position_of_the_middle_control_points(float vx, float lat) =>
        Assert.Equal(lat, HeroController.LateralOf(vx), 3);

    [Theory]
    [InlineData(0.1f, -5f)]
    [InlineData(0.5f, 2.9467f)]
    [InlineData(0.7f, 7.9114f)]
    [InlineData(0.95f, 11f)]
    public void A_held_pointer_rebuilds_and_draws_the_aim_curve_every_frame(float vx, float lat)
    {
        using Arena a = HeroArena();
        // A first frame at another place leaves an older curve behind, so the checks prove that
        // the next frame builds a new one and removes the old line.
        a.Pointer.Down(0.3f);
        a.T.Step();
        a.Pointer.Viewport = new Vec2(vx, 0.5f);
        a.T.Step();

        IReadOnlyList<Vec3> path = HeroOf(a).ThrowPath!;
        Assert.Equal(70, path.Count);
        HasPoints(path, KnownPoints(lat));
        LineRenderer line = Assert.Single(a.Find("bezier").Transform.Children).Object.GetComponent<LineRenderer>()!;
        Assert.Equal(70, line.PositionCount);
        Near(path, [.. Enumerable.Range(0, 70).Select(line.GetPosition)]);
    }

    /// <summary>
    /// Pointing far left gives -5 for the way out and 6.32 + 5 = 11.32 for the way back; far right
    /// gives 11 and -4.68.
    /// </summary>
    [Theory]
    [InlineData(0.1f, -5f)]
    [InlineData(0.9f, 11f)]
    public void On_a_boomerang_stage_the_mirrored_return_leg_follows_the_curve_back_to_the_hero(float vx, float lat)
    {
        using Arena a = HeroArena("""{ "name": "isBumerang" }""");
        a.Pointer.Down(vx);
        a.T.Step();

        // The return leg mirrors the middle points about x = 3.16 and runs from the end point back to the start.
        IReadOnlyList<Vec3> path = HeroOf(a).ThrowPath!;
        // Two legs of 70 points each, so the end point is there twice, at 69 and at 70.
        Assert.Equal(140, path.Count);
        HasPoints(path, KnownPoints(lat));
        HasPoints(path, KnownPoints(6.32f - lat), offset: 70, reversed: true);
        Assert.Equal(2, a.Find("bezier").GetComponent<AimPath>()!.ShownLineCount);
    }

    private static bool Trigger(Arena a, string name) => a.Find("hero").GetComponent<Animator>()!.IsTriggerSet(name);

    private static bool ReadyAttack(Arena a) => a.Find("hero").GetComponent<Animator>()!.GetBool("readyAttack");

    /// <summary>
    /// On a plain stage the middle point leans towards the pointer: 0.6 puts the control points at
    /// x 5.06, right of the start at 3, so the throw goes right.
    /// </summary>
    [Theory]
    [InlineData(0.9f, false, "right")]
    [InlineData(0.1f, false, "left")]
    [InlineData(0.6f, false, "right")]
    // The middle of a boomerang path is the end point, straight ahead of the start: a tie throws left.
    [InlineData(0.9f, true, "left")]
    [InlineData(0.1f, true, "left")]
    public void The_release_throws_to_the_side_of_the_paths_middle_point(float vx, bool boomerang, string side)
    {
        using Arena a = HeroArena(boomerang ? """{ "name": "isBumerang" }""" : "");
        HeroController hero = HeroOf(a);
        a.Pointer.Down(vx);
        a.T.Step();
        // Aiming raises the ready pose and the release lowers it again, so it has to be seen
        // raised here first.
        Assert.True(ReadyAttack(a));
        a.Pointer.Up();
        a.T.Step();

        string other = side == "left" ? "right" : "left";
        Assert.Equal((true, false, true, false), (hero.HasThrown, ReadyAttack(a), Trigger(a, side), Trigger(a, other)));
        Assert.Equal(0, a.Find("bezier").GetComponent<AimPath>()!.ShownLineCount);
        Assert.False(a.Find("hero/look").GetComponent<SpineLookAt>()!.Enabled);

        // Copied before the shuriken is made, so the later comparison rests on the path as it was
        // aimed.
        List<Vec3> aimed = [.. hero.ThrowPath!];
        hero.SpawnShuriken();
        Shuriken shuriken = a.Find("1_allObjects").GetComponentInChildren<Shuriken>()!;
        Assert.Equal((side, true), (shuriken.Side, shuriken.IsFlying));
        Assert.Equal(new Vec3(StartAt.X, 0.8f, StartAt.Z), shuriken.Transform.Position);
        Assert.False(a.Find("hero/held").ActiveSelf);
        a.PhysicsStep(3);
        Assert.Equal(aimed[1], shuriken.Transform.Position);
    }

    [Fact]
    public void A_hero_throws_once_per_stage_until_the_controller_gives_it_another_throw()
    {
        using Arena a = HeroArena();
        HeroController hero = HeroOf(a);
        a.Pointer.Down(0.3f);
        a.T.Step();
        a.Pointer.Up();
        a.T.Step();
        List<Vec3> thrown = [.. hero.ThrowPath!];
        hero.SpawnShuriken();
        a.T.Step();
        // Ending the throw gives the hand its shuriken back but not the right to throw; that takes
        // AllowNextThrow.
        hero.EndThrow();
        Assert.True(a.Find("hero/held").ActiveSelf);
        // The first throw's trigger is still set, and left so it would look like a second throw.
        a.Find("hero").GetComponent<Animator>()!.ResetTrigger("left");

        a.Pointer.Down(0.9f);
        a.T.Step(2);
        a.Pointer.Up();
        a.T.Step();
        Assert.Equal((0, false, false), (a.Find("bezier").GetComponent<AimPath>()!.ShownLineCount, Trigger(a, "left"), Trigger(a, "right")));
        // The refused press must leave the old path in place as well, not just draw no line.
        Assert.Equal(thrown, hero.ThrowPath!);

        hero.AllowNextThrow();
        a.Pointer.Down(0.9f);
        a.T.Step();
        a.Pointer.Up();
        a.T.Step();
        Assert.True(Trigger(a, "right"));
    }

    /// <summary>
    /// Two wide buttons, each reaching from 150 to 850 units from the centre, one above and one
    /// below. A pointer at mid-height falls into the gap between them and touches neither.
    /// </summary>
    private const string Controls = """
        { "name": "Canvas", "layer": 5, "behaviours": [ { "type": "Canvas" }, { "type": "CanvasScaler" } ], "children": [
          { "name": "Play", "layer": 5, "behaviours": [ { "type": "RectTransform", "SizeDelta": [1080, 700], "AnchoredPosition": [0, 500] },
            { "type": "Image" }, { "type": "Button" } ] },
          { "name": "Badge", "behaviours": [ { "type": "RectTransform", "SizeDelta": [1080, 700], "AnchoredPosition": [0, -500] },
            { "type": "Image" }, { "type": "Button" } ] } ] }
        """;

    /// <summary>
    /// Each row is a name for the failure message, the step that brings about the block, and the
    /// pointer's height. Only the row about the control points at a button, at 0.76; the others
    /// stay at 0.5, so that nothing but their own step can stop the hero.
    /// </summary>
    public static TheoryData<string, Action<Arena>, float> Blocks => new()
    {
        { "not ready", a => HeroOf(a).SetReady(false), 0.5f },
        { "lost", a => HeroOf(a).HasLost = true, 0.5f },
        { "thrown", a => HeroOf(a).HasThrown = true, 0.5f },
        { "the pointer on a control of the UI layer", _ => { }, 0.76f },
        { "the boss on its way", a =>
            {
                a.Gc.BossLevel = true;
                Boss boss = a.Scene.CreateObject("boss").AddComponent<Boss>();
                // The boss's first frame sets it waiting for a throw; the throw's end orders the walk.
                a.T.Step();
                boss.WalkNextLeg();
            }, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void A_blocked_hero_neither_aims_nor_throws_and_leaves_the_ready_pose_as_it_was(string block, Action<Arena> setUp, float vy)
    {
        using Arena a = HeroArena(Controls);
        HeroController hero = HeroOf(a);
        setUp(a);
        // Remembered because one row sets HasThrown itself; the test asks that the press leaves it
        // unchanged, not that it is false.
        bool attack = hero.HasThrown;
        // Raised by hand, since a blocked release that lowered the pose could not be noticed
        // otherwise.
        a.Find("hero").GetComponent<Animator>()!.SetBool("readyAttack", true);
        a.Pointer.Held = true;
        a.Pointer.Viewport = new Vec2(0.9f, vy);
        a.T.Step(2);
        a.Pointer.Up();
        a.T.Step();

        Assert.True(hero.ThrowPath is null, block);
        Assert.Equal((0, true, attack, false), (a.Find("bezier").GetComponent<AimPath>()!.ShownLineCount, ReadyAttack(a), hero.HasThrown, Trigger(a, "right")));
    }

    [Fact]
    public void A_control_off_the_UI_layer_does_not_keep_the_hero_from_aiming()
    {
        using Arena a = HeroArena(Controls);
        // Only the layer differs from the blocking case: the button still lies under the pointer
        // and takes the press.
        a.Find("Canvas/Badge").Layer = 3;
        a.Pointer.Held = true;
        a.Pointer.Viewport = new Vec2(0.9f, 0.24f);
        a.T.Step();
        // Proves that the press did land on the button, so the aim below is not due to the pointer
        // having missed it.
        Assert.Equal("Badge", a.T.Engine.GetSystem<Platform.UI.UISystem>().SelectedObject?.Name);
        Assert.Equal(70, HeroOf(a).ThrowPath!.Count);
    }

    [Fact]
    public void A_release_without_an_aim_step_starts_no_throw_and_clears_the_ready_pose()
    {
        using Arena a = HeroArena();
        HeroController hero = HeroOf(a);
        // Held back during the press, so that no aim step runs and there is no path when the
        // release comes.
        hero.SetReady(false);
        a.Pointer.Down(0.9f);
        a.T.Step();
        a.Find("hero").GetComponent<Animator>()!.SetBool("readyAttack", true);
        // Ready again before the release, so the release is handled and not blocked. It must then
        // lower the pose, which a blocked hero leaves raised, and still start no throw.
        hero.SetReady(true);
        a.Pointer.Up();
        a.T.Step();

        Assert.Equal((false, false, false, false), (hero.HasThrown, ReadyAttack(a), Trigger(a, "left"), Trigger(a, "right")));
        Assert.Null(hero.ThrowPath);
    }

    /// <summary>
    /// Stage 1 is the counter-example: the effect stays off there from start to end, so the last
    /// check means something only on stage 4.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(4, true)]
    public void On_stage_4_the_hand_effect_shows_until_the_shuriken_leaves_the_hand(int stage, bool shown)
    {
        using Arena a = HeroArena(stage: stage);
        Assert.Equal(shown, a.Find("hero/hand").ActiveSelf);
        a.Pointer.Down(0.5f);
        a.T.Step();
        a.Pointer.Up();
        a.T.Step();
        // The release alone must not end the effect, because the shuriken is still in the hand
        // until SpawnShuriken.
        Assert.Equal(shown, a.Find("hero/hand").ActiveSelf);
        HeroOf(a).SpawnShuriken();
        Assert.False(a.Find("hero/hand").ActiveSelf);
        // The shuriken has to land in the container of the stage being played, "4_allObjects" for
        // stage 4.
        Assert.NotNull(a.Find(stage + "_allObjects").GetComponentInChildren<Shuriken>());
    }
}
