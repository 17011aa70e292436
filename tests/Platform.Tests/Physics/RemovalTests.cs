/*
 * Pins down which trigger callbacks still arrive when a collider disappears. Most tests build a
 * Fixture, hook the hammer's probe through Then to disable or destroy a wall during an Enter, step
 * the engine, and compare the shared log line by line. The log's order matters, since the hammer
 * and both walls write to the same list. The last two tests use a bare engine to check
 * deactivation and the world's body and collider counts.
 */
using Arcstar.Platform.Physics;

namespace Arcstar.Platform.Tests.Physics;

/// <summary>Colliders that go away (disabled, destroyed, deactivated), also in the middle of delivering callbacks.</summary>
public class RemovalTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly TestEngine T = new();
        public readonly List<string> Log = [];
        public readonly SceneObject Hammer;
        public readonly SceneObject First, Second;

        /// <summary>A trigger hammer crossing two walls in one step, then resting beyond them.</summary>
        public Fixture()
        {
            Hammer = T.Object("hammer", new Vec3(0, 0, -0.5f));
            Hammer.Add<SphereCollider>(s => { s.Radius = 0.1f; s.IsTrigger = true; });
            Hammer.Add<RigidBody>(r => r.IsKinematic = true);
            Hammer.Probe(Log);
            // The second point does the work: going from z −0.4 to 0.6 in one step crosses the
            // walls at 0 and 0.4, so both entries are pending together when the first callback
            // runs. At 0.6 the sphere reaches back to 0.5, clear of the second wall's far face at
            // 0.425, so the next step brings the exits.
            Hammer.Add<StepPathMover>(p => p.Points = [new Vec3(0, 0, -0.4f), new Vec3(0, 0, 0.6f)]);
            First = Wall("first", 0);
            Second = Wall("second", 0.4f);
        }

        private SceneObject Wall(string name, float z)
        {
            SceneObject w = T.Object(name, new Vec3(0, 0, z));
            w.Add<BoxCollider>(b => b.Size = new Vec3(2, 2, 0.05f));
            // Walls write to the hammer's log, which shows that the hammer's side of a pair is
            // told before the wall's.
            w.Probe(Log);
            return w;
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Without_interference_both_walls_are_entered_and_left()
    {
        using var f = new Fixture();
        f.T.Steps(5);
        Assert.Equal(
            ["hammer.Enter(first)", "first.Enter(hammer)", "hammer.Enter(second)", "second.Enter(hammer)",
             "hammer.Exit(first)", "first.Exit(hammer)", "hammer.Exit(second)", "second.Exit(hammer)"],
            f.Log);
    }

    [Fact]
    public void A_collider_disabled_by_a_callback_gets_none_of_its_pending_callbacks_and_no_exit()
    {
        using var f = new Fixture();
        // The second wall is disabled while its own entry from the same step is still waiting.
        // Neither side of that pair is told of it, and since no entry was delivered, no exit
        // follows. The first wall's pair runs its full course.
        f.Hammer.GetComponent<PhysicsProbe>()!.Then = (_, what, other) =>
        {
            if (what == "Enter" && other.Name == "first") f.Second.GetComponent<BoxCollider>()!.Enabled = false;
        };
        f.T.Steps(5);
        Assert.Equal(["hammer.Enter(first)", "first.Enter(hammer)", "hammer.Exit(first)", "first.Exit(hammer)"], f.Log);
    }

    [Fact]
    public void Disabling_the_other_side_in_the_middle_of_a_callback_stops_it_there()
    {
        using var f = new Fixture();
        f.Hammer.GetComponent<PhysicsProbe>()!.Then = (_, what, other) =>
        {
            // The hammer hears first, so disabling the wall here comes before the wall's half of
            // the same pair. That half is dropped, and so are the later exits on both sides, which
            // leaves one line per wall.
            if (what == "Enter") other.Enabled = false;
        };
        f.T.Steps(5);
        Assert.Equal(["hammer.Enter(first)", "hammer.Enter(second)"], f.Log);
    }

    [Fact]
    public void A_destroyed_object_gets_the_callbacks_of_its_last_step_and_none_after_the_frame()
    {
        using var f = new Fixture();
        f.Hammer.GetComponent<PhysicsProbe>()!.Then = (p, what, other) =>
        {
            // Unlike disabling, Destroy leaves the wall in place for the rest of the step, so the
            // sweep's remaining callbacks go out in full. By the next step the wall is gone, which
            // is why the log has no exit for the first pair.
            if (what == "Enter" && other.Name == "first") p.Scene.Destroy(other.Object);
        };
        f.T.Steps(5);
        // Destruction takes effect at the end of the frame, so the wall still hears of this step's entry.
        Assert.Equal(
            ["hammer.Enter(first)", "first.Enter(hammer)", "hammer.Enter(second)", "second.Enter(hammer)",
             "hammer.Exit(second)", "second.Exit(hammer)"],
            f.Log);
        Assert.False(f.First.Exists());
    }

    [Fact]
    public void Deactivating_an_overlapping_object_leaves_silently_and_reactivating_enters_again()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        SceneObject body = t.Object("body", Vec3.Zero);
        body.Add<SphereCollider>(s => s.IsTrigger = true);
        body.Add<RigidBody>(r => r.IsKinematic = true);
        body.Probe(log);
        SceneObject zone = t.Object("zone", Vec3.Zero);
        zone.Add<BoxCollider>(b => b.IsTrigger = true);
        // Two steps give one Enter and one Stay. The two steps while the zone is inactive add
        // nothing, not even an Exit, and the step after reactivation logs a fresh Enter instead of
        // another Stay, so the pair must have been forgotten in between.
        t.Steps(2);
        zone.SetActive(false);
        t.Steps(2);
        zone.SetActive(true);
        t.Steps(1);
        Assert.Equal(["body.Enter(zone)", "body.Stay(zone)", "body.Enter(zone)"], log);
        Assert.Equal(1, t.Engine.GetSystem<PhysicsWorld>().TouchingPairCount);
    }

    [Fact]
    public void Destroying_a_body_removes_it_and_its_colliders_from_the_world()
    {
        using var t = new TestEngine();
        PhysicsWorld world = t.Engine.GetSystem<PhysicsWorld>();
        SceneObject root = t.Object("root", new Vec3(0, 5, 0));
        root.Add<RigidBody>(_ => { });
        root.Add<BoxCollider>(_ => { });
        SceneObject child = t.Object("child", new Vec3(0, 6, 0), root.Transform);
        child.Add<SphereCollider>(_ => { });
        // The child has a collider but no body of its own, hence one body and two colliders. The
        // counts are right before any step has run.
        Assert.Equal((1, 2), (world.BodyCount, world.ColliderCount));
        t.Scene.Destroy(root);
        // Destruction waits for the end of the frame, so one step is needed before the counts can
        // drop. Destroying the root takes the child's collider with it.
        t.Steps(1);
        Assert.Equal((0, 0), (world.BodyCount, world.ColliderCount));
        Assert.Empty(world.OverlapSphere(new Vec3(0, 5, 0), 3));
    }
}
