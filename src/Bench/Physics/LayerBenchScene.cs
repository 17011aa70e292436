/*
 * Sets up an engine whose scene holds a floor, optional ragdolls, a row of trigger volumes and a
 * kinematic projectile, all made from components. The constructor builds everything, and each Step
 * runs one engine frame, in which BenchProjectile moves itself along the path and counts its
 * trigger entries. The benchmark reads those counts through Projectile and the physics timings
 * through World. The positions, sizes and bone table are the ones BareBenchWorld uses, so a change
 * to the bodies or joints here must be made there too.
 */
using Arcstar.Platform.Physics;
using Arcstar.Platform.Rendering;
using Arcstar.Platform.Timing;

namespace Arcstar.Bench.Physics;

/// <summary>The engine-layer half of the physics benchmark: a headless engine with the scene built from components.</summary>
internal sealed class LayerBenchScene : IDisposable
{
    /// <summary>
    /// Builds the scene; without <paramref name="ragdolls"/> only the projectile and the volumes, to time the trigger
    /// test alone; with <paramref name="meshProjectile"/> a convex hull of a low-poly ball instead of a sphere, which
    /// takes the general narrow phase as the hammer's mesh does.
    /// </summary>
    public LayerBenchScene(string contentRoot, string dataDirectory, bool ragdolls = true, bool meshProjectile = false)
    {
        Engine = new Engine(new EngineOptions { ContentRoot = contentRoot, DataDirectory = dataDirectory, Seed = 1, Log = new Logger { Sink = null } });
        Scene scene = Engine.Scene;
        scene.SetIdentity("bench physics");

        SceneObject floor = scene.CreateObject("floor");
        floor.Transform.Position = new Vec3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = PhysicsBenchmark.FloorSize;

        // With ragdolls false the condition fails at once and no ragdoll is built.
        for (int r = 0; ragdolls && r < PhysicsBenchmark.Ragdolls; r++)
            AddRagdoll(scene, "ragdoll" + r, PhysicsBenchmark.RagdollPosition(r));

        for (int i = 0; i < PhysicsBenchmark.TriggerVolumes; i++)
        {
            SceneObject wall = scene.CreateObject("volume" + i);
            wall.Transform.Position = PhysicsBenchmark.VolumePosition(i);
            var box = wall.AddComponent<BoxCollider>();
            box.Size = PhysicsBenchmark.VolumeSize;
            box.IsTrigger = true;
        }

        SceneObject projectile = scene.CreateObject("projectile");
        projectile.SetActive(false);
        // Point 0 is at x = -20.3, so with a radius of 0.1 the projectile reaches -20.2, short of
        // the first volume's near face at -19.925: it starts outside them all.
        projectile.Transform.Position = PhysicsBenchmark.PathPoint(0);
        projectile.AddComponent<RigidBody>().IsKinematic = true;
        if (meshProjectile)
        {
            var hull = projectile.AddComponent<MeshCollider>();
            hull.Mesh = Primitives.MakeSphere(PhysicsBenchmark.ProjectileRadius, 8, 4, "bench projectile");
            hull.IsTrigger = true;
        }
        else
        {
            var sphere = projectile.AddComponent<SphereCollider>();
            sphere.Radius = PhysicsBenchmark.ProjectileRadius;
            sphere.IsTrigger = true;
        }
        Projectile = projectile.AddComponent<BenchProjectile>();
        // Switched on last, when body, collider and behaviour are all in place.
        projectile.SetActive(true);

        World = Engine.GetSystem<PhysicsWorld>();
    }

    public Engine Engine { get; }
    public PhysicsWorld World { get; }
    public BenchProjectile Projectile { get; }

    /// <summary>One engine frame holding exactly one fixed step.</summary>
    public void Step() => Engine.Frame(Time.FixedStep);

    private static void AddRagdoll(Scene scene, string name, Vec3 pelvis)
    {
        SceneObject root = scene.CreateObject(name);
        // Kept inactive until every bone, collider and joint is set, so that the ragdoll goes live
        // as a whole.
        root.SetActive(false);
        root.Transform.Position = pelvis;
        var bodies = new RigidBody[BenchRagdoll.Bones.Length];
        for (int i = 0; i < bodies.Length; i++)
        {
            BenchRagdoll.Bone bone = BenchRagdoll.Bones[i];
            // Bones nest under their parent bone, and the pelvis under the root. This relies on
            // the table listing parents first.
            SceneObject o = scene.CreateObject(bone.Name, bone.Parent < 0 ? root.Transform : bodies[bone.Parent].Transform);
            o.Transform.Position = pelvis + bone.At;
            RigidBody rb = o.AddComponent<RigidBody>();
            rb.Mass = bone.Mass;
            switch (bone.Shape)
            {
                case BenchRagdoll.Kind.Box: o.AddComponent<BoxCollider>().Size = bone.Size; break;
                case BenchRagdoll.Kind.Sphere: o.AddComponent<SphereCollider>().Radius = bone.Size.X; break;
                default:
                    var capsule = o.AddComponent<CapsuleCollider>();
                    capsule.Radius = bone.Size.X;
                    // The collider's height includes both round caps, while the table holds the
                    // straight part only: an upper arm of 0.2 with radius 0.05 gets 0.3.
                    capsule.Height = bone.Size.Y + 2 * bone.Size.X;
                    break;
            }
            if (bone.Parent >= 0)
            {
                var joint = o.AddComponent<BallSocketJoint>();
                joint.ConnectedBody = bodies[bone.Parent];
                // The table gives both points relative to the pelvis; their difference is the
                // anchor as seen from this bone's centre, as nothing is rotated yet. For the
                // torso, 0.11 - 0.32 = -0.21 in y.
                joint.Anchor = bone.Joint - bone.At;
                joint.SwingLimit = bone.Swing;
                joint.TwistMin = -bone.Twist;
                joint.TwistMax = bone.Twist;
            }
            bodies[i] = rb;
        }
        root.SetActive(true);
    }

    public void Dispose() => Engine.Dispose();
}
