/*
 * Compares two ways of finding when a moving sphere meets a box, capsule or sphere:
 * PhysicsWorld.Touching and PhysicsWorld.TouchingInGeneral. One engine with a mover and a target
 * is reused for random samples, each of which resizes and turns the target, moves the sphere along
 * a random path and asks both methods. They must agree on whether the shapes meet and on when,
 * except for near misses.
 */
using Arcstar.Platform.Physics;
using CsCheck;

namespace Arcstar.Platform.Tests.Physics;

/// <summary>The exact fast path for moving spheres agrees with Jitter's general sweep.</summary>
public class SweptSphereTests
{
    private static readonly Gen<Vec3> Point = Gen.Select(Gen.Float[-2, 2], Gen.Float[-2, 2], Gen.Float[-2, 2], (x, y, z) => new Vec3(x, y, z));
    private static readonly Gen<Vec3> Turn = Gen.Select(Gen.Float[0, 360], Gen.Float[0, 360], Gen.Float[0, 360], (x, y, z) => new Vec3(x, y, z));

    [Theory]
    [InlineData("box")]
    [InlineData("capsule")]
    [InlineData("sphere")]
    public void A_moving_sphere_meets_a_shape_where_the_general_sweep_does(string kind)
    {
        using var t = new TestEngine();
        SceneObject mover = t.Object("mover", Vec3.Zero);
        SphereCollider sphere = mover.Add<SphereCollider>(s => s.IsTrigger = true);
        RigidBody rb = mover.Add<RigidBody>(r => r.IsKinematic = true);
        SceneObject target = t.Object("target", Vec3.Zero);
        Collider other = kind switch
        {
            "box" => target.Add<BoxCollider>(_ => { }),
            "capsule" => target.Add<CapsuleCollider>(_ => { }),
            _ => target.Add<SphereCollider>(_ => { }),
        };
        int compared = 0;

        // The samples share one engine, its colliders and the compared counter, so they must run
        // on a single thread.
        Gen.Select(Point, Point, Gen.Float[0.05f, 0.6f], Turn, Gen.Select(Gen.Float[0.1f, 1.5f], Gen.Float[0.1f, 1.5f], Gen.Float[0.1f, 1.5f]))
            .Sample((from, to, radius, turn, size) =>
            {
                target.Transform.Rotation = MathX.Euler(turn);
                switch (other)
                {
                    case BoxCollider b: b.Size = new Vec3(size.Item1, size.Item2, size.Item3); break;
                    // The height is the diameter plus a positive length, so the capsule never
                    // degenerates into a ball. Sizes 0.4 and 1 give radius 0.2 and height 1.4.
                    case CapsuleCollider c: c.Radius = size.Item1 * 0.5f; c.Height = size.Item1 + size.Item2; break;
                    case SphereCollider s: s.Radius = size.Item1; break;
                }
                sphere.Radius = radius;
                rb.SetKinematic(true, keepVelocity: false);
                mover.Transform.Position = from;
                // The first step brings the mover to the start of the path. The second makes the
                // move from there to the end, which is the motion both methods are then asked
                // about.
                t.Steps(1);
                mover.Transform.Position = to;
                t.Steps(1);
                bool fast = PhysicsWorld.Touching(sphere, other, out float tFast);
                bool general = PhysicsWorld.TouchingInGeneral(sphere, other, out float tGeneral);
                if (fast != general)
                {
                    // Only a graze may differ: a little larger or smaller, the sphere must decide the other way.
                    sphere.Radius = radius * (fast ? 0.98f : 1.02f);
                    Assert.True(PhysicsWorld.Touching(sphere, other, out _) != fast, $"{kind}: fast {fast} general {general} from {from} to {to}");
                    return;
                }
                if (fast)
                {
                    Assert.True(MathF.Abs(tFast - tGeneral) < 2e-3f, $"{kind}: met at {tFast}, generally at {tGeneral}, from {from} to {to}");
                    compared++;
                }
            }, iter: 300, threads: 1);
        // Samples where both methods report a miss compare no times. This lower bound keeps the
        // test from passing on misses alone.
        Assert.True(compared > 30, $"only {compared} meetings compared");
    }
}
