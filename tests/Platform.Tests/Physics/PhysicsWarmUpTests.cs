/*
 * Checks the physics warm-up from three sides: what its report says it touched, how it behaves
 * when started twice, and whether it disturbs other worlds. The last test calls Tumble once alone
 * and once through WarmUps.Beside, then compares the two position lists without tolerance, so
 * state leaking between worlds would show as a changed number.
 */
using Arcstar.Platform.Physics;
using Arcstar.Platform.Rendering;

namespace Arcstar.Platform.Tests.Physics;

public class PhysicsWarmUpTests
{
    [Fact]
    public void The_warm_up_goes_through_a_first_hit_triggers_contacts_joints_a_fall_and_a_query()
    {
        PhysicsWarmUpReport r = PhysicsWarmUp.Run();
        Assert.True(r.BladeTriggers > 0, "the blade met nothing");
        Assert.True(r.CrateContacts > 0, "the crate touched nothing");
        Assert.Equal(3, r.JointsHeld);
        Assert.True(r.Found > 0, "the query found nothing");
        Assert.InRange(r.HipsHeight, 0, 0.9f);
    }

    [Fact]
    public async Task It_starts_once_a_process_and_leaves_no_warning()
    {
        var log = new Logger { Sink = null };
        var lines = new List<string>();
        // The handler is attached before Start, so a line logged early in the warm-up is caught
        // too. The list must still be empty once the shared task has finished.
        log.Written += (_, line) => lines.Add(line);
        Task first = PhysicsWarmUp.Start(log);
        Assert.Same(first, PhysicsWarmUp.Start(log));
        await first.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.Empty(lines);
    }

    [Fact]
    public async Task A_world_stepped_beside_running_warm_ups_moves_exactly_as_one_stepped_alone()
    {
        Vec3[] alone = Tumble();
        Vec3[] withWarmUp = await WarmUps.Beside(Tumble);
        Assert.Equal(alone, withWarmUp);
    }

    /// <summary>A mesh-hulled ragdoll pair knocked over on a floor; the poses of every body afterwards.</summary>
    private static Vec3[] Tumble()
    {
        using var t = new TestEngine();
        t.Object("floor", new Vec3(0, -0.5f, 0)).Add<BoxCollider>(b => b.Size = new Vec3(10, 1, 10));
        SceneObject hip = t.Object("hip", new Vec3(0, 1, 0));
        hip.Add<MeshCollider>(m => m.Mesh = Primitives.ByName("shuriken"));
        RigidBody a = hip.Add<RigidBody>(_ => { });
        SceneObject leg = t.Object("leg", new Vec3(0, 0.4f, 0));
        leg.Add<CapsuleCollider>(c => { c.Radius = 0.1f; c.Height = 0.6f; });
        RigidBody b = leg.Add<RigidBody>(_ => { });
        // The anchor, 0.3 above the leg's centre at 0.4, lies at height 0.7, the top end of the
        // 0.6 long capsule.
        leg.Add<BallSocketJoint>(j => { j.ConnectedBody = a; j.Anchor = new Vec3(0, 0.3f, 0); j.SwingLimit = 45; });
        t.Steps(1);
        a.AddForce(new Vec3(3, 0, 1), ForceMode.VelocityChange);
        var poses = new List<Vec3>();
        for (int i = 0; i < 200; i++)
        {
            // Both positions are taken after each step, giving 400 entries, so a difference that
            // later evens out still fails the comparison.
            t.Steps(1);
            poses.Add(a.Transform.Position);
            poses.Add(b.Transform.Position);
        }
        return [.. poses];
    }
}
