/*
 * Tests an enemy's patrol between waypoints, its pauses and celebration, and its death with
 * dropped props and ragdoll. Stage builds the arena without running a frame, so a test decides
 * what happens before the enemy starts. Watch then steps the engine and turns target changes and
 * animator triggers into one list of words, which the patrol tests compare with the expected
 * order. The hit tests begin from Standing, where the enemy is at rest, and compare body
 * velocities after a physics step.
 */
using Arcstar.Game.Tests.Throw;
using Arcstar.Platform.Animation;
using Arcstar.Platform.Navigation;
using Arcstar.Platform.Physics;

namespace Arcstar.Game.Tests.Enemies;

public class EnemyTests
{
    /// <summary>
    /// The order matters to Watch: triggers set in the same frame are noted in the order of this
    /// array.
    /// </summary>
    private static readonly string[] Triggers = ["pointStay", "goToPoing", "win"];

    /// <summary>
    /// A walking enemy on a path-finding grid, with a ragdoll hips body, a shield and a sword, and the route
    /// <paramref name="route"/> through three waypoints 4 apart.
    /// </summary>
    private static Arena Stage(string type = "Standard", float stayWait = 0.25f, string route = "\"w0\", \"w1\", \"w2\"")
    {
        // The enemy at (1, 28) and the waypoints at (5, 28), (5, 32) and (1, 32) form a square of
        // side 4, so each leg of the first round takes about a second at speed 4.
        var a = new Arena($$"""
            { "name": "A*", "behaviours": [ { "type": "GridGraph", "Center": [3, 0, 30], "CellSize": 0.5, "Width": 40, "Depth": 40 } ] },
            { "name": "w0", "position": [5, 0, 28] }, { "name": "w1", "position": [5, 0, 32] }, { "name": "w2", "position": [1, 0, 32] },
            { "name": "enemy", "tag": "StopFly", "position": [1, 0, 28],
              "behaviours": [ { "type": "Animator" }, { "type": "CapsuleCollider", "Height": 1.8, "Radius": 0.3, "Center": [0, 0.9, 0] },
                { "type": "RagdollController" }, { "type": "PathPlanner" }, { "type": "TargetFollower", "RepathInterval": 0 }, { "type": "PathMover" },
                { "type": "Enemy", "EnemyType": "{{type}}", "Speed": 4, "PauseSeconds": {{stayWait}}, "Waypoints": [ {{route}} ],
                  "Animator": "enemy", "HipsBody": "enemy/hips", "DropShield": "enemy/shield", "DropSword": "enemy/sword" } ],
              "children": [
                { "name": "hips", "position": [0, 0.9, 0], "behaviours": [ { "type": "RigidBody", "Mass": 2 }, { "type": "BoxCollider", "Size": [0.3, 0.2, 0.2] } ] },
                { "name": "shield", "position": [0.6, 1, 0.4], "behaviours": [ { "type": "RigidBody", "IsKinematic": true, "Mass": 0.5 },
                  { "type": "BoxCollider", "Size": [0.4, 0.5, 0.1] } ] },
                { "name": "sword", "position": [-0.6, 1, 0.4], "behaviours": [ { "type": "RigidBody", "IsKinematic": true, "Mass": 0.25 },
                  { "type": "BoxCollider", "Size": [0.1, 0.8, 0.1] } ] } ] }
            """);
        // The controller has one state and no transitions, so nothing in it uses up a trigger; a
        // trigger stays set until Watch resets it.
        var controller = new AnimatorController("enemy").AddState("idle", new AnimationClip("idle", 1, true));
        foreach (string trigger in Triggers) controller.AddParameter(trigger, AnimatorParameterType.Trigger);
        a.Find("enemy").GetComponent<Animator>()!.Controller = controller;
        return a;
    }

    private static Enemy EnemyOf(Arena a) => a.Find("enemy").GetComponent<Enemy>()!;

    /// <summary>Runs frames, noting each new target of the follower and each animator trigger as it is fired.</summary>
    private static List<string> Watch(Arena a, float seconds, Action<List<string>>? eachFrame = null)
    {
        SceneObject enemy = a.Find("enemy");
        Animator anim = enemy.GetComponent<Animator>()!;
        TargetFollower follower = enemy.GetComponent<TargetFollower>()!;
        var seen = new List<string>();
        // Starts at null on each call, so a later Watch notes the current target again even if it
        // has not changed.
        Transform? target = null;
        for (int f = 0; f < seconds / TestEngine.FrameTime; f++)
        {
            a.T.Step();
            // The target is noted before the triggers, so an arrival that changes both in one
            // frame reads as the new waypoint first and "pointStay" after it.
            if (follower.Target != target)
            {
                target = follower.Target;
                seen.Add(target?.Object.Name ?? "none");
            }
            foreach (string trigger in Triggers)
            {
                if (!anim.IsTriggerSet(trigger)) continue;
                seen.Add(trigger);
                // Reset once noted, or the same firing would be counted again on every following
                // frame.
                anim.ResetTrigger(trigger);
            }
            // Runs after this frame's notes, so the callback sees them; a trigger it fires itself
            // is noted in the next frame.
            eachFrame?.Invoke(seen);
        }
        return seen;
    }

    [Fact]
    public void A_walking_enemy_patrols_its_waypoints_in_order_pausing_at_each()
    {
        using Arena a = Stage();
        PathMover mover = a.Find("enemy").GetComponent<PathMover>()!;
        var pausedAt = new List<Vec3>();
        List<string> seen = Watch(a, 7.5f, s =>
        {
            if (mover.MaxSpeed == 0) pausedAt.Add(mover.Transform.Position);
        });

        // The next target is set on arrival, not when the pause ends: "w1" stands before the
        // "pointStay" of the halt at w0, and "goToPoing" marks the walk resuming.
        Assert.Equal(["w0", "w1", "pointStay", "goToPoing", "w2", "pointStay", "goToPoing"], seen.Take(7));
        Assert.Equal(["w0", "w1", "w2", "w0", "w1", "w2"], seen.Where(s => s.StartsWith('w')).Take(6));
        // The first target is given at the start without an arrival, so there is one pause fewer
        // than there are targets.
        Assert.Equal(seen.Count(s => s == "pointStay"), seen.Count(s => s.StartsWith('w')) - 1);
        // The run may end in the middle of a pause, which leaves the last "pointStay" without its
        // "goToPoing".
        Assert.InRange(seen.Count(s => s == "goToPoing"), seen.Count(s => s == "pointStay") - 1, seen.Count(s => s == "pointStay"));
        // A pause stands still for its 0.25 s: 15 frames at one spot.
        Assert.True(pausedAt.Count >= 5 * 14, $"{pausedAt.Count} paused frames");
        // Only the first 14 paused frames are compared. A pause lasts about 15, so the next group
        // of 14 would mix frames from two waypoints.
        Assert.All(pausedAt.Chunk(14).Take(1).SelectMany(c => c), p => Assert.Equal(pausedAt[0], p));
    }

    [Fact]
    public void An_enemy_with_one_waypoint_re_targets_the_same_point_at_every_arrival()
    {
        using Arena a = Stage(route: "\"w0\"");
        List<string> seen = Watch(a, 3);

        // The target is the same transform after each arrival, so Watch notes "w0" once; the
        // repeated arrivals show only as "pointStay".
        Assert.Equal(["w0"], seen.Where(s => s.StartsWith('w')));
        Assert.True(seen.Count(s => s == "pointStay") >= 4, string.Join(" ", seen));
        // With one waypoint the index wraps back to 0 at every arrival.
        Assert.Equal(0, EnemyOf(a).WaypointIndex);
        Assert.True(Vec3.Distance(a.Find("enemy").Transform.Position, a.Find("w0").Transform.Position) < 0.7f);
    }

    /// <summary>
    /// A pause needs both a type that halts and a wait above zero: NonStop walks on in spite of its
    /// 0.25 s, and Standard does so with a wait of 0.
    /// </summary>
    [Theory]
    [InlineData("Standard", 0.25f, true)]
    [InlineData("RunningCivilian", 0.25f, true)]
    [InlineData("NonStop", 0.25f, false)]
    [InlineData("Standard", 0f, false)]
    public void Pauses_at_waypoints_depend_on_the_type_and_the_wait(string type, float stayWait, bool pauses)
    {
        using Arena a = Stage(type, stayWait);
        PathMover mover = a.Find("enemy").GetComponent<PathMover>()!;
        bool stood = false;
        List<string> seen = Watch(a, 5, _ => stood |= mover.MaxSpeed == 0);

        Assert.Equal(["w0", "w1", "w2", "w0"], seen.Where(s => s.StartsWith('w')).Take(4));
        // Standing still and the "pointStay" trigger must go together, so both are compared with
        // the same expected value.
        Assert.Equal((pauses, pauses), (stood, seen.Contains("pointStay")));
    }

    [Fact]
    public void A_pause_that_ends_after_the_stage_is_won_does_not_resume_the_walk()
    {
        using Arena a = Stage("RunningCivilian", stayWait: 0.5f);
        bool won = false;
        List<string> seen = Watch(a, 2.5f, s =>
        {
            // Celebrates once, in the frame of the first "pointStay", and so while the 0.5 s pause
            // is still running.
            if (won || !s.Contains("pointStay")) return;
            EnemyOf(a).Celebrate();
            won = true;
        });
        Vec3 standing = a.Find("enemy").Transform.Position;
        Watch(a, 1);

        Assert.True(won);
        // The missing "goToPoing" is the point: the pause ran out during this watch, yet the walk
        // did not resume.
        Assert.Equal(["w0", "w1", "pointStay", "win"], seen);
        // The position is compared across a further second, so even a slow drift would show.
        Assert.Equal((0f, standing), (a.Find("enemy").GetComponent<PathMover>()!.MaxSpeed, a.Find("enemy").Transform.Position));
    }

    [Fact]
    public void An_enemy_killed_before_its_first_frame_stops_its_agent_all_the_same()
    {
        using Arena a = Stage();
        Enemy e = EnemyOf(a);
        // No frame has run since Stage, so the hit lands before the first update; the frames after
        // it must not set the agent going again.
        e.AddDamage(Vec3.UnitZ, 1, ShurikenKind.Standard, false);
        a.T.Step(3);
        Assert.True(e.IsDead);
        Assert.False(e.GetComponent<Arcstar.Platform.Navigation.PathMover>()!.Enabled);
        Assert.False(e.GetComponent<Arcstar.Platform.Navigation.TargetFollower>()!.Enabled);
        Assert.False(e.GetComponent<Arcstar.Platform.Navigation.PathPlanner>()!.Enabled);
    }

    [Fact]
    public void A_civilian_that_stands_only_celebrates()
    {
        using Arena a = Stage("Civilian");
        Vec3 at = a.Find("enemy").Transform.Position;
        a.T.Step();
        EnemyOf(a).Celebrate();

        // "win" alone also shows that the follower never got a target, although the stage gives
        // this enemy a route.
        Assert.Equal(["win"], Watch(a, 1));
        Assert.Equal(at, a.Find("enemy").Transform.Position);
    }

    /// <summary>
    /// The props are looked up under "1_allObjects", where a hit moves them, so this works only
    /// after the enemy has been hit.
    /// </summary>
    private static (Vec3 Hips, Vec3 Shield, Vec3 Sword) Velocities(Arena a) =>
        (a.Find("enemy/hips").GetComponent<RigidBody>()!.Velocity, a.Find("1_allObjects/shield").GetComponent<RigidBody>()!.Velocity,
         a.Find("1_allObjects/sword").GetComponent<RigidBody>()!.Velocity);

    /// <summary>
    /// Height is left out because gravity changes the vertical speed in each physics step.
    /// </summary>
    private static void Horizontal(Vec3 expected, Vec3 actual, string what) =>
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Z - actual.Z) < 0.01f, $"{what}: expected {expected}, got {actual}");

    /// <summary>An enemy standing at its first waypoint for a long pause, so that its bodies are at rest when it is hit.</summary>
    private static Arena Standing()
    {
        // The first waypoint is 4 away, about a second at speed 4, so after 1.5 s the enemy is
        // inside its 20 s pause.
        Arena a = Stage(stayWait: 20);
        Watch(a, 1.5f);
        Assert.Equal(0f, a.Find("enemy").GetComponent<PathMover>()!.MaxSpeed);
        return a;
    }

    /// <summary>
    /// For (3, 5, 4) the flattened direction is (3, 0, 4), of length 5, or (0.6, 0, 0.8) as a unit;
    /// times 200 and over the mass of 2 this gives 60 and 80, and a factor of 4 gives 240 and 320.
    /// A direction straight up or of zero length gives no push, nor does an explosion, whatever its
    /// factor.
    /// </summary>
    [Theory]
    [InlineData(3f, 5f, 4f, 1f, ShurikenKind.Standard, false, 60f, 80f)]
    [InlineData(3f, 5f, 4f, 4f, ShurikenKind.Boom, false, 240f, 320f)]
    [InlineData(-2f, 0f, 0f, 0.5f, ShurikenKind.Ship, false, -50f, 0f)]
    [InlineData(0f, 5f, 0f, 1f, ShurikenKind.Standard, false, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, ShurikenKind.Standard, false, 0f, 0f)]
    [InlineData(3f, 5f, 4f, 150f, ShurikenKind.Standard, true, 0f, 0f)]
    public void The_first_hit_kills_drops_the_props_and_throws_the_ragdoll_horizontally_unless_it_is_an_explosion(
        float x, float y, float z, float factor, ShurikenKind type, bool explosion, float vx, float vz)
    {
        using Arena a = Standing();
        Enemy enemy = EnemyOf(a);
        SceneObject figure = enemy.Object;
        // Health is 0 even before the hit, so it cannot tell a living enemy from a dead one;
        // IsDead does.
        Assert.Equal(0, enemy.Health);

        Vec3 shieldAt = a.Find("enemy/shield").Transform.Position;
        Assert.Equal(1, enemy.AddDamage(new Vec3(x, y, z), factor, type, explosion));
        // The shield changes parent but keeps its place in the world.
        Assert.Equal(shieldAt, a.Find("1_allObjects/shield").Transform.Position);
        // The impulses show up as velocities only once physics has stepped.
        a.PhysicsStep();

        Assert.Equal((true, 0), (enemy.IsDead, enemy.Health));
        Assert.False(figure.GetComponent<Animator>()!.Enabled || figure.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(figure.GetComponent<PathPlanner>()!.Enabled || figure.GetComponent<TargetFollower>()!.Enabled || figure.GetComponent<PathMover>()!.Enabled);
        Assert.False(a.Find("enemy/hips").GetComponent<RigidBody>()!.IsKinematic);
        (Vec3 hips, Vec3 shield, Vec3 sword) = Velocities(a);
        // hips: 200 x factor along the flattened direction, on a body of 2; props: (-1, 0, -7) on 0.5 and 0.25.
        Horizontal(new Vec3(vx, 0, vz), hips, "hips");
        Horizontal(new Vec3(-2, 0, -14), shield, "shield");
        Horizontal(new Vec3(-4, 0, -28), sword, "sword");
    }

    /// <summary>
    /// Further hits on a dead enemy are still accepted and move its bodies, but they do not restart
    /// the 8 s until it is removed.
    /// </summary>
    [Fact]
    public void A_dead_enemy_hit_again_drops_its_props_again_takes_the_impulse_again_and_still_goes_8_s_after_its_death()
    {
        using Arena a = Standing();
        Enemy enemy = EnemyOf(a);
        enemy.AddDamage(new Vec3(0, 0, 1), 1, ShurikenKind.Standard, false);
        a.PhysicsStep();
        (Vec3 hips, Vec3 shield, Vec3 sword) = Velocities(a);
        a.T.StepSeconds(4);
        (hips, shield, sword) = Velocities(a);

        // An explosion drops the props again but gives the hips no push, so of these two hits only
        // the second moves the hips.
        Assert.Equal(1, enemy.AddDamage(new Vec3(1, 0, 0), 1, ShurikenKind.Standard, true));
        Assert.Equal(1, enemy.AddDamage(new Vec3(1, 0, 0), 1, ShurikenKind.Standard, false));
        a.PhysicsStep();
        (Vec3 hips2, Vec3 shield2, Vec3 sword2) = Velocities(a);
        // One push of 200 on a mass of 2 adds 100 along x.
        Horizontal(hips + new Vec3(100, 0, 0), hips2, "hips");
        // Each drop adds (-2, 0, -14) to the shield and (-4, 0, -28) to the sword; both hits fall
        // before one physics step, so the sums are doubled.
        Horizontal(shield + new Vec3(-4, 0, -28), shield2, "shield, two drops");
        Horizontal(sword + new Vec3(-8, 0, -56), sword2, "sword, two drops");
        Assert.Equal(0, enemy.Health);

        a.T.StepSeconds(3.8);
        // About 7.8 s after the death the figure is still there, and the next 0.3 s pass the 8.
        // Counted from the later hits, only about 4 s would have gone by.
        Assert.True(enemy.Object.Exists());
        a.T.StepSeconds(0.3);
        Assert.False(enemy.Object.Exists());
        // The dropped shield is no longer part of the figure and outlives it.
        Assert.True(a.Find("1_allObjects/shield").Exists());
    }
}
