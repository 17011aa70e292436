using Arcstar.Platform.Physics;

namespace Arcstar.Platform.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_body_landing_reports_one_contact_to_each_side_while_it_rests()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        t.Floor().Probe(log);
        SceneObject ball = t.Object("ball", new Vec3(0, 1, 0));
        ball.Add<SphereCollider>(s => s.Radius = 0.25f);
        ball.Add<RigidBody>(_ => { });
        ball.Probe(log);
        SceneObject ghost = t.Object("ghost", new Vec3(3, 1, 0));
        ghost.Add<SphereCollider>(s => { s.Radius = 0.25f; s.IsTrigger = true; });
        ghost.Add<RigidBody>(_ => { });
        ghost.Probe(log);

        t.Steps(100);

        // The floor was enabled first, so it hears first. The falling trigger passes through as a trigger.
        Assert.Equal(["floor.Contact(ball)", "ball.Contact(floor)"], log.Where(l => l.Contains("Contact")));
        Assert.Equal(["floor.Enter(ghost)", "ghost.Enter(floor)", "floor.Exit(ghost)", "ghost.Exit(floor)"],
            log.Where(l => l.Contains("ghost") && !l.Contains("Stay")));
        Assert.True(ghost.Transform.Position.Y < -5);
    }

    [Fact]
    public void A_kinematic_body_driven_into_a_dynamic_one_pushes_it_and_reports_the_contact()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        SceneObject pusher = t.Object("pusher", new Vec3(-2, 0, 0));
        pusher.Add<BoxCollider>(_ => { });
        pusher.Add<RigidBody>(r => r.IsKinematic = true);
        pusher.Probe(log);
        pusher.Add<StepPathMover>(p => p.Points = [.. Enumerable.Range(1, 20).Select(i => new Vec3(-2 + 0.1f * i, 0, 0))]);
        SceneObject box = t.Object("box", Vec3.Zero);
        box.Add<BoxCollider>(_ => { });
        RigidBody rb = box.Add<RigidBody>(r => r.UseGravity = false);

        t.Steps(25);

        Assert.Equal(["pusher.Contact(box)"], log);
        Assert.True(box.Transform.Position.X > 0.5f, $"pushed to {box.Transform.Position}");
        Assert.True(rb.Velocity.X > 1, $"at {rb.Velocity}");
    }

    [Fact]
    public void A_static_collider_moved_by_its_transform_enters_a_trigger_on_a_body()
    {
        // An enemy's capsule (no body) walking into a kill volume that has one.
        using var t = new TestEngine();
        var log = new List<string>();
        SceneObject volume = t.Object("volume", Vec3.Zero);
        volume.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vec3(1, 1, 0.1f); });
        volume.Add<RigidBody>(r => r.IsKinematic = true);
        volume.Probe(log);
        SceneObject enemy = t.Object("enemy", new Vec3(0, 0, -2));
        enemy.Add<CapsuleCollider>(c => { c.Radius = 0.1f; c.Height = 0.5f; });
        // Kinematic bodies at rest fall asleep after a second: the volume must still notice.
        t.Steps(80);
        for (int i = 0; i < 8; i++)
        {
            enemy.Transform.Position += new Vec3(0, 0, 0.5f);
            t.Steps(1);
        }
        // Swept from 0 to 0.5, the capsule still touches the volume at the start of the step after its entry.
        Assert.Equal(["volume.Enter(enemy)", "volume.Stay(enemy)", "volume.Exit(enemy)"], log);
    }
}
