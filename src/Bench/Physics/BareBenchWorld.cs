/*
 * Builds a Jitter2 world by hand with a floor, the benchmark's ragdolls and a kinematic
 * projectile, to be timed against the same scene made of engine components. The constructor does
 * all the building, from the bone table in BenchRagdoll and the sizes and positions in
 * PhysicsBenchmark; after that, Step moves the projectile one path point and advances the
 * simulation. No trigger volumes are created, so the projectile's flight costs no trigger test
 * here.
 */
using Arcstar.Platform.Physics;
using Arcstar.Platform.Timing;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Arcstar.Bench.Physics;

/// <summary>The bare half of the physics benchmark: the same bodies and joints in a Jitter2 world, with no layer.</summary>
internal sealed class BareBenchWorld : IDisposable
{
    private readonly World _world;
    private readonly JBody _projectile;
    private int _moves;

    public BareBenchWorld()
    {
        // The same settings the layer gives its world and bodies.
        _world = new World { SolveMode = SolveMode.Deterministic, Gravity = PhysicsWorld.DefaultGravity.ToJ() };
        var filter = new PairFilter();
        _world.BroadPhaseFilter = filter;
        // One minus this fraction is 1 / (1 + angularDrag * dt). With a step of 0.02 s, for
        // instance, it is 0.001 / 1.001, about 0.000999; the linear part is zero.
        const float dt = Time.FixedStep, angularDrag = 0.05f;
        (float, float) damping = (0, angularDrag * dt / (1 + angularDrag * dt));

        JBody floor = _world.CreateRigidBody();
        floor.AddShape(new BoxShape(PhysicsBenchmark.FloorSize.ToJ()), MassInertiaUpdateMode.Preserve);
        floor.MotionType = MotionType.Static;
        // The floor is 1 high, so this centre puts its top at y = 0, 2 m below the ragdolls' feet.
        floor.Position = new JVector(0, -0.5f, 0);

        for (int r = 0; r < PhysicsBenchmark.Ragdolls; r++)
        {
            Vec3 pelvis = PhysicsBenchmark.RagdollPosition(r);
            var bodies = new JBody[BenchRagdoll.Bones.Length];
            for (int i = 0; i < bodies.Length; i++)
            {
                BenchRagdoll.Bone bone = BenchRagdoll.Bones[i];
                JBody b = _world.CreateRigidBody();
                b.Position = (pelvis + bone.At).ToJ();
                b.Friction = 0.5f;
                b.Damping = damping;
                b.AddShape(bone.Shape switch
                {
                    BenchRagdoll.Kind.Box => new BoxShape(bone.Size.ToJ()),
                    BenchRagdoll.Kind.Sphere => new SphereShape(bone.Size.X),
                    _ => new CapsuleShape(bone.Size.X, bone.Size.Y),
                }, MassInertiaUpdateMode.Preserve);
                // Has to follow AddShape, as the inertia is worked out from the attached shape for
                // the given mass.
                b.SetMassInertia(bone.Mass);
                bodies[i] = b;
                // Only the pelvis has no parent. The table lists a parent before its children, so
                // bodies[bone.Parent] is already filled.
                if (bone.Parent < 0) continue;
                JBody parent = bodies[bone.Parent];
                JVector anchor = (pelvis + bone.Joint).ToJ();
                _world.CreateConstraint<BallSocket>(b, parent).Initialize(anchor);
                _world.CreateConstraint<ConeLimit>(b, parent).Initialize(JVector.UnitY, AngularLimit.FromDegree(0, bone.Swing));
                _world.CreateConstraint<TwistAngle>(b, parent).Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-bone.Twist, bone.Twist));
                filter.Ignore(b.RigidBodyId, parent.RigidBodyId);
            }
        }

        _projectile = _world.CreateRigidBody();
        _projectile.AddShape(new SphereShape(PhysicsBenchmark.ProjectileRadius), MassInertiaUpdateMode.Preserve);
        _projectile.MotionType = MotionType.Kinematic;
        _projectile.Position = PhysicsBenchmark.PathPoint(0).ToJ();
    }

    public void Step()
    {
        // Incremented before use: the constructor placed the projectile at point 0, so the first
        // step goes to point 1.
        _projectile.Position = PhysicsBenchmark.PathPoint(++_moves).ToJ();
        _world.Step(Time.FixedStep, false);
    }

    public void Dispose() => _world.Dispose();
}
