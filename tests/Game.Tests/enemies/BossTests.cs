/*
 * Drives the boss through a test arena: walking its route after each throw, taking hits, dying,
 * and showing its health bar and damage numbers. Most tests build a stage with BossStage from the
 * JSON of BossJson, which leaves the scene one frame old with animator triggers in place. They
 * then call ThrowEnded or AddDamage and step the engine, since walking, attacking and vanishing
 * unfold over simulated time. The last two tests load the kit's own boss template on a plain floor
 * instead, because the plates and the full set of bodies come with that template.
 */
using System.Globalization;
using Arcstar.Game.Tests.Throw;
using Arcstar.Platform.Animation;
using Arcstar.Platform.Physics;
using Arcstar.Platform.Rendering;

namespace Arcstar.Game.Tests.Enemies;

public class BossTests
{
    /// <summary>The bar and the number as small templates: a bar mesh with its behaviour, a world text that rises.</summary>
    internal static void BossTemplates(ContentFixture c) => c
        .With(Boss.HealthBarTemplate, """
            { "name": "HealthBar", "behaviours": [ { "type": "MeshRenderer", "Mesh": "mesh/bar", "Material": "material/bar" }, { "type": "HealthBar" } ] }
            """)
        .With(Boss.DamageNumberTemplate, """
            { "name": "textDamage", "behaviours": [ { "type": "WorldText" }, { "type": "DamageNumber" } ] }
            """);

    /// <summary>The boss, as the level kit's boss is made, at z 40 with its route of <paramref name="route"/> towards the hero at z 15.</summary>
    internal static string BossJson(string type = "RunAndStop", float pause = 2, string route = "\"w0\", \"w1\", \"w2\"", string name = "boss") => $$"""
        { "name": "{{name}}", "tag": "StopFly", "position": [3, 0, 40],
          "behaviours": [ { "type": "Animator" }, { "type": "RigidBody", "IsKinematic": true, "UseGravity": false },
            { "type": "CapsuleCollider", "Height": 3.8, "Radius": 0.8, "Center": [0, 1.9, 0] },
            { "type": "RagdollController" }, { "type": "PathPlanner" }, { "type": "TargetFollower", "RepathInterval": 0 }, { "type": "PathMover", "MaxSpeed": 0 },
            { "type": "Boss", "BossType": "{{type}}", "Speed": 8, "PauseSeconds": {{pause.ToString(CultureInfo.InvariantCulture)}},
              "Waypoints": [ {{route}} ], "Animator": "{{name}}" } ],
          "children": [ { "name": "hips", "position": [0, 1.7, 0], "behaviours": [ { "type": "RigidBody", "Mass": 20 }, { "type": "BoxCollider", "Size": [0.8, 0.4, 0.5] } ] } ] }
        """;

    /// <summary>
    /// Each trigger must be a parameter of the controller that BossStage builds; "attack" is the
    /// one read back here, through IsTriggerSet.
    /// </summary>
    private static readonly string[] Triggers = ["pointStay", "goToPoing", "damage", "attack", "win"];

    /// <summary>A boss level's stage: the hero at z 15 and the boss at z 40 with three waypoints 6 apart towards the hero.</summary>
    internal static Arena BossStage(string boss)
    {
        // The waypoints lie at z 34, 28 and 22, so the boss walks from z 40 down towards the hero
        // and its route ends 7 short of him.
        var a = new Arena($$"""
            { "name": "A*", "behaviours": [ { "type": "GridGraph", "Center": [3, 0, 30], "CellSize": 0.5, "Width": 40, "Depth": 50 } ] },
            { "name": "hero", "tag": "Player", "position": [3, 0, 15], "behaviours": [ { "type": "HeroController" } ] },
            { "name": "w0", "position": [3, 0, 34] }, { "name": "w1", "position": [3, 0, 28] }, { "name": "w2", "position": [3, 0, 22] },
            {{boss}}
            """, content: BossTemplates);
        // Set before the first frame, so that frame already runs as a boss level.
        a.Gc.BossLevel = true;
        var controller = new AnimatorController("boss").AddState("idle", new AnimationClip("idle", 1, true));
        foreach (string trigger in Triggers) controller.AddParameter(trigger, AnimatorParameterType.Trigger);
        foreach (Animator anim in a.Scene.FindComponents<Animator>()) anim.Controller = controller;
        // The flag and the controllers are in place before this frame runs, and callers read the
        // boss, its bar and its facing only after it.
        a.T.Step();
        return a;
    }

    private static Boss BossOf(Arena a) => a.Gc.Boss!;

    /// <summary>Ends a throw and runs until the boss halts or attacks: where it halted, or "attack".</summary>
    private static string Leg(Arena a)
    {
        Boss boss = BossOf(a);
        // The position is kept because the order to walk comes before the walk: 0.9 s after the
        // throw ends WalkOrdered is true, yet the boss has not moved.
        Vec3 before = boss.Transform.Position;
        a.Gc.ThrowEnded();
        a.T.StepSeconds(0.9);
        Assert.True(boss.WalkOrdered);
        Assert.Equal(before, boss.Transform.Position);
        // The limit of 600 frames, 10 s at 60 frames a second, keeps a boss that never halts from
        // hanging the test. The whole route is 18 long, a little over 2 s at speed 8.
        for (int f = 0; f < 600 && boss.WalkOrdered && !boss.ReachedHero; f++) a.T.Step();
        if (boss.ReachedHero) return "attack";
        Assert.True(boss.WaitingForThrow);
        // With waypoints 6 apart, at most one can lie within 0.7 of the boss. Single throws if
        // none does, so a halt between waypoints fails the test.
        return new[] { "w0", "w1", "w2" }.Single(w => Vec3.Distance(a.Find(w).Transform.Position, boss.Transform.Position) < 0.7f);
    }

    /// <summary>
    /// Each row gives the halts expected, one for each throw. Only RunAndStop with a pause above
    /// zero stops at w0 and w1; NonStop, or a pause of 0, covers the whole route after one throw.
    /// </summary>
    [Theory]
    [InlineData("RunAndStop", 2f, new[] { "w0", "w1", "attack" })]
    [InlineData("NonStop", 2f, new[] { "attack" })]
    [InlineData("RunAndStop", 0f, new[] { "attack" })]
    public void After_every_throw_the_boss_walks_a_leg_and_at_the_end_of_its_route_it_kills_the_hero(string type, float pause, string[] legs)
    {
        using Arena a = BossStage(BossJson(type, pause));
        Boss boss = BossOf(a);
        HeroController hero = a.Find("hero").GetComponent<HeroController>()!;
        Assert.Same(a.Gc.Hero, hero);
        // Facing the hero, down the arena, within its first ten frames.
        a.T.Step(10);
        Assert.True(boss.Transform.Forward.Z < -0.8f, $"boss faces {boss.Transform.Forward}");

        // The lambda ignores its item: every expected leg stands for one call of Leg, so the first
        // row makes three throws and the others one.
        Assert.Equal(legs, legs.Select(_ => Leg(a)));
        Assert.True(boss.Animator!.IsTriggerSet("attack"));
        // The loss comes after the attack starts, not with it: the hero is still in play here and
        // has lost 0.6 s later.
        Assert.False(hero.HasLost);
        a.T.StepSeconds(0.6);
        Assert.True(hero.HasLost);
        Assert.Equal(["level_finish lose"], a.Analytics.Events.Where(e => e.StartsWith("level_finish", StringComparison.Ordinal)));

        // The route does not wrap: a further throw leaves the boss where it attacked.
        Vec3 end = boss.Transform.Position;
        a.Gc.ThrowEnded();
        a.T.StepSeconds(3);
        // Index 3 is one past the last waypoint, w2 at index 2. The 3 s are well beyond the 0.9 s
        // for which a walk is held back, so a wrongly ordered walk would show.
        Assert.Equal((3, end), (boss.WaypointIndex, boss.Transform.Position));
    }

    /// <summary>
    /// Direction, explosion flag and damage for four hits, with a zero vector, a zero and a
    /// negative damage among them, to show that none of these changes the quarter taken.
    /// </summary>
    public static TheoryData<Vec3, bool, int> HitArguments => new()
    {
        { new Vec3(0, 0, 1), false, 10 },
        { new Vec3(5, 2, 0), true, 0 },
        { Vec3.Zero, false, 1000 },
        { new Vec3(0, -1, -3), true, -7 },
    };

    [Fact]
    public void Four_accepted_hits_kill_the_boss_each_taking_a_quarter_whatever_the_arguments_and_the_bar_drops_with_them()
    {
        using Arena a = BossStage(BossJson());
        Boss boss = BossOf(a);
        SceneObject bar = boss.Bar!.Object;
        // Bar and renderer are fetched while the boss lives, because the killing hit destroys the
        // bar and the test must still ask whether it exists.
        MeshRenderer barRenderer = bar.GetComponent<MeshRenderer>()!;
        Assert.Equal(1f, barRenderer.GetFloat(HealthBar.FillParameter));
        Assert.Equal(boss.Transform.Position + new Vec3(0, 4.2f, 0), bar.Transform.Position);
        // Its face looks along the line from the camera, upright as the camera sees it.
        Transform camera = a.Gc.Transform;
        Assert.True(Vec3.Distance(Vec3.Normalize(bar.Transform.Position - camera.Position), bar.Transform.Forward) < 1e-4f, $"bar faces {bar.Transform.Forward}");
        Assert.True(Vec3.Dot(bar.Transform.Right, camera.Right) > 0.9999f, $"bar right {bar.Transform.Right}");

        var seen = new List<(int Health, float Fill, bool Dead, string Number)>();
        foreach ((Vec3 direction, bool explosion, int damage) in HitArguments.Select(r => ((Vec3)r[0], (bool)r[1], (int)r[2])))
        {
            // AddDamage returns 1 for a hit it accepts and 0 for one it ignores.
            Assert.Equal(1, boss.AddDamage(direction, 3, ShurikenKind.Boom, explosion, damage));
            // A number lives for 2 s and the hits come about 1.5 s apart, so the previous number
            // can still be in the scene; the last root of that name is the one for this hit.
            string number = a.Scene.Roots.Last(r => r.Name == "textDamage").GetComponent<WorldText>()!.Text;
            a.T.Step();
            // A fill of -1 marks a bar that is gone, as its renderer can no longer be asked.
            seen.Add((boss.Health, bar.Exists() ? barRenderer.GetFloat(HealthBar.FillParameter) : -1, boss.IsDead, number));
            // Waiting 1.5 s gets past the second in which a further hit would be ignored.
            a.T.StepSeconds(1.5);
        }

        // Health runs 100, 75, 50, 25, 0 and the fill is health over 100. The fourth entry has no
        // bar left but still shows its number.
        Assert.Equal([(75, 0.75f, false, "25"), (50, 0.5f, false, "25"), (25, 0.25f, false, "25"), (0, -1, true, "25")], seen);
        Assert.False(bar.Exists());
        Assert.False(boss.GetComponent<CapsuleCollider>()!.Enabled || boss.Animator!.Enabled);
        // Death hands the figure to its ragdoll: collider and animator are off and the hips body
        // is free to fall.
        Assert.False(a.Find("boss/hips").GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(a.Find("hero").GetComponent<HeroController>()!.HasThrown);

        // Dead, the boss takes no more hits and wins the level once.
        Assert.Equal(0, boss.AddDamage(Vec3.Zero, 1, ShurikenKind.Standard, false, 10));
        // Any one of the three win sounds may play, so their counts are summed; a second win would
        // make the sum 2.
        Assert.Equal(1, a.Sounds("Win_1") + a.Sounds("Win_2") + a.Sounds("Win_3"));
        // 8 s after the killing hit, the figure goes.
        a.T.StepSeconds(6.2);
        // One frame, 1.5 s and 6.2 s make about 7.7 s since the killing hit, still short of 8; the
        // next 0.3 s pass it.
        Assert.True(boss.Object.Exists());
        a.T.StepSeconds(0.3);
        Assert.False(boss.Object.Exists());
    }

    /// <summary>
    /// The gaps lie on both sides of one second: after 0.9 s the second hit is ignored and health
    /// stays 75, after 1.1 s it counts and health is 50.
    /// </summary>
    [Theory]
    [InlineData(0.5, 75)]
    [InlineData(0.9, 75)]
    [InlineData(1.1, 50)]
    [InlineData(1.5, 50)]
    public void A_hit_within_a_second_of_an_accepted_one_is_ignored(double gap, int health)
    {
        using Arena a = BossStage(BossJson());
        Boss boss = BossOf(a);
        Assert.Equal(1, boss.AddDamage(Vec3.Zero, 1, ShurikenKind.Standard, false, 10));
        a.T.StepSeconds(gap);
        int second = boss.AddDamage(Vec3.Zero, 1, ShurikenKind.Standard, false, 10);
        // The expected return value follows from the health: 75 means the second hit returned 0,
        // 50 that it returned 1.
        Assert.Equal((health == 75 ? 0 : 1, health), (second, boss.Health));
    }

    /// <summary>
    /// The rise goes by frames, not by time: 0.01 a frame over 2 s gives 60 steps or 0.6 at 30
    /// frames a second, and 120 steps or 1.2 at 60.
    /// </summary>
    [Theory]
    [InlineData(30, 0.6f)]
    [InlineData(60, 1.2f)]
    public void A_damage_number_shows_a_quarter_above_the_boss_and_rises_a_step_a_frame_for_its_two_seconds(int fps, float rise)
    {
        using Arena a = BossStage(BossJson());
        Boss boss = BossOf(a);
        Vec3 at = boss.Transform.Position + new Vec3(0, 5, -2);
        boss.AddDamage(Vec3.Zero, 1, ShurikenKind.Standard, false, 10);
        SceneObject number = a.Scene.Roots.Single(r => r.Name == "textDamage");
        Assert.Equal(("25", at), (number.GetComponent<WorldText>()!.Text, number.Transform.Position));

        // The engine is stepped with this frame length directly, so that the frame rate can differ
        // from row to row.
        float frame = 1f / fps, time = 0;
        Vec3 last = at;
        while (number.Exists())
        {
            // Read before the frame runs, since that frame may destroy the number; the last height
            // kept is therefore the one before its final frame.
            last = number.Transform.Position;
            a.T.Engine.Frame(frame);
            time += frame;
            // The boss walking off leaves the number where it was hit.
            boss.Transform.Position += new Vec3(0.01f, 0, 0);
        }
        Assert.InRange(time, 2 - frame, 2 + 2 * frame);
        Assert.Equal(at.X, last.X);
        // The lower bound allows about two steps of 0.01 for the unseen final frame and rounding;
        // the upper bound allows no extra step.
        Assert.InRange(last.Y - at.Y, rise - 0.021f, rise + 0.001f);
    }

    [Fact]
    public void A_shuriken_that_meets_the_boss_takes_a_quarter_ends_the_throw_and_sends_the_boss_on()
    {
        using Arena a = BossStage(BossJson());
        Boss boss = BossOf(a);
        HeroController hero = a.Find("hero").GetComponent<HeroController>()!;
        // The flag is set by hand because the shuriken is thrown through the arena and not by the
        // hero; otherwise the last check would pass without the throw ending.
        hero.HasThrown = true;
        // The path runs from z 16 to z 48 and so passes through the boss at z 40.
        Shuriken shuriken = a.Throw(Arena.Straight(60, fromZ: 16, toZ: 48));
        a.PhysicsStep(60);

        Assert.False(shuriken.Object.Exists());
        Assert.Equal((75, true), (boss.Health, boss.WalkOrdered));
        // The hero may throw again once the boss halts.
        Assert.False(hero.HasThrown);
    }

    [Fact]
    public void Each_hit_breaks_a_plate_off_the_boss_of_the_kit_and_darkens_it()
    {
        using var t = new TestEngine(ContentFixture.Game, assemblies: [GameAssembly.Assembly]);
        SceneObject floor = t.Create("floor");
        floor.Transform.Position = new Vec3(0, -0.5f, 0);
        // One thick and centred at y -0.5, the floor has its top at y 0, where the boss stands.
        floor.AddComponent<BoxCollider>().Size = new Vec3(40, 1, 40);
        SceneObject figure = t.Scene.Instantiate(t.Engine.Content.LoadTemplate("prebaf/boss")!, Vec3.Zero, Quat.Identity);
        t.Step();
        Boss boss = figure.GetComponent<Boss>()!;
        SceneObject?[] plates = figure.GetComponent<BossWounds>()!.Plates;
        Assert.All(plates, p => Assert.True(p!.Transform.IsChildOf(figure.Transform)));

        boss.AddDamage(Vec3.Zero, 1, ShurikenKind.Standard, false, 10);
        // Time for the loosened plate to fall to the floor before its place is checked.
        t.StepSeconds(1.2);
        Assert.False(plates[0]!.Transform.IsChildOf(figure.Transform) || plates[0]!.GetComponent<RigidBody>()!.IsKinematic);
        Assert.All(plates.Skip(1), p => Assert.True(p!.Transform.IsChildOf(figure.Transform)));
        // It lies at the boss's feet.
        Vec3 fallen = plates[0]!.Transform.Position;
        Assert.True(fallen.Y < 0.6f && new Vec2(fallen.X, fallen.Z).Length() < 3, $"plate at {fallen}");
        Rgba tint = figure.GetComponent<SkinnedMeshRenderer>()!.Color;
        // Red stays at exactly 1 while green and blue drop, so the figure turns towards red.
        Assert.True(tint.G < 1 && tint.B < 1 && tint.R == 1, $"tint {tint}");
    }
    [Fact]
    public void A_blast_beside_the_boss_of_the_kit_hurts_it_but_moves_none_of_its_bodies()
    {
        using var t = new TestEngine(ContentFixture.Game, assemblies: [GameAssembly.Assembly]);
        SceneObject floor = t.Create("floor");
        floor.Transform.Position = new Vec3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vec3(40, 1, 40);
        SceneObject figure = t.Scene.Instantiate(t.Engine.Content.LoadTemplate("prebaf/boss")!, Vec3.Zero, Quat.Identity);
        // The barrel stands 1.5 to the side, near enough for its blast to cost the boss a quarter.
        SceneObject barrel = t.Scene.Instantiate(t.Engine.Content.LoadTemplate("prebaf/props/barrel")!, new Vec3(1.5f, 0, 0), Quat.Identity);
        t.Step();

        barrel.GetComponent<ExplosiveBarrel>()!.SetOff();
        t.StepSeconds(1);

        // A freed body on the living boss flung it across the level, where it never reached the hero.
        Assert.Equal(75, figure.GetComponent<Boss>()!.Health);
        Assert.True(figure.Transform.Position.Length() < 0.01f, $"boss at {figure.Transform.Position}");
        // Every body in the figure is checked, not only the root, as a single one turned dynamic
        // could push the rest.
        Assert.All(figure.GetComponentsInChildren<RigidBody>(), b => Assert.True(b.IsKinematic, b.Object.Name + " was freed"));
    }
}
