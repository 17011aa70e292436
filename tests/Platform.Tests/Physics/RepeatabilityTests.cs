/*
 * Checks that the simulation is deterministic: the same scene built from the same seed must give
 * identical positions, angles and callback logs. Run builds a fresh engine, fills it with falling
 * boxes, a jointed chain and a moving trigger, and samples the bodies as it steps. The test
 * compares two runs with one seed, then uses another seed to show that the comparison can tell
 * runs apart.
 */
using Arcstar.Platform.Physics;

namespace Arcstar.Platform.Tests.Physics;

public class RepeatabilityTests
{
    /// <summary>A pile of boxes, a jointed chain and a sweeping trigger, with starting velocities from the engine's random source.</summary>
    private static (List<string> Log, List<Vec3> Poses) Run(ulong seed)
    {
        using var t = new TestEngine(seed: seed);
        var log = new List<string>();
        t.Floor();
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 12; i++)
        {
            // Positions, turn and velocity are drawn from the one seeded source in a fixed order,
            // so adding or moving a draw changes the values of those after it. Boxes start 0.55
            // apart in height with sides of 0.5, leaving a gap of 0.05 to fall through.
            SceneObject o = t.Object("box" + i, new Vec3(t.Engine.Random.Range(-1f, 1f), 0.6f + i * 0.55f, t.Engine.Random.Range(-1f, 1f)));
            o.Transform.Rotation = MathX.Euler(0, t.Engine.Random.Range(0f, 90f), 0);
            o.Add<BoxCollider>(b => b.Size = new Vec3(0.5f));
            bodies.Add(o.Add<RigidBody>(r => r.Velocity = t.Engine.Random.InsideUnitSphere * 2));
            o.Probe(log);
        }
        RigidBody? previous = null;
        for (int i = 0; i < 4; i++)
        {
            SceneObject o = t.Object("link" + i, new Vec3(0.3f * i, 4, 2));
            o.Add<CapsuleCollider>(c => { c.Radius = 0.1f; c.Height = 0.4f; c.Direction = CapsuleDirection.X; });
            RigidBody rb = o.Add<RigidBody>(_ => { });
            // Links are 0.3 apart, so an anchor at −0.15 lies midway to the previous link. The
            // first link has no previous body and gets a null ConnectedBody.
            o.Add<BallSocketJoint>(j => { j.Anchor = new Vec3(-0.15f, 0, 0); j.ConnectedBody = previous; j.SwingLimit = 60; });
            bodies.Add(rb);
            previous = rb;
        }
        SceneObject sweeper = t.Object("sweeper", new Vec3(-3, 0.5f, 0));
        sweeper.Add<BoxCollider>(b => { b.Size = new Vec3(0.2f, 1, 3); b.IsTrigger = true; });
        sweeper.Add<RigidBody>(r => r.IsKinematic = true);
        sweeper.Add<StepPathMover>(p => p.Points = [.. Enumerable.Range(0, 60).Select(i => new Vec3(-3 + 0.1f * i, 0.5f, 0))]);

        var poses = new List<Vec3>();
        for (int frame = 0; frame < 10; frame++)
        {
            // Ten rounds of 20 steps make 200 steps. Each round records position and angles for 16
            // bodies, 32 entries, so a divergence shows near the round where it began.
            t.Steps(20);
            foreach (RigidBody b in bodies)
            {
                poses.Add(b.Transform.Position);
                poses.Add(b.Transform.EulerAngles);
            }
        }
        return (log, poses);
    }

    [Fact]
    public void Two_runs_of_one_scene_with_one_seed_end_in_the_same_poses_frame_for_frame()
    {
        (List<string> log1, List<Vec3> poses1) = Run(7);
        (List<string> log2, List<Vec3> poses2) = Run(7);
        Assert.Equal(poses1, poses2);
        Assert.Equal(log1, log2);
        // Two empty logs would also be equal, so these checks make sure that the sweeper and the
        // floor were really met.
        Assert.Contains(log1, l => l.Contains("Enter(sweeper)"));
        Assert.Contains(log1, l => l.Contains("Contact(floor)"));
        // A different seed gives a different pile: the comparison above could fail.
        Assert.NotEqual(poses1, Run(8).Poses);
    }
}
