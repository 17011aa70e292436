/*
 * Checks how a rigid body and its object's transform drive each other under gravity, forces,
 * frozen axes, kinematic switches and parenting. Each test builds a fresh engine, adds balls
 * through the Ball helper or objects by hand, advances with Steps and compares the outcome with a
 * value worked out from Dt. Values given in an Add callback are set while the object is inactive,
 * so the body starts with them, while later assignments act on a live body. Near allows for
 * rounding, and Assert.Equal is kept for values that must not have moved at all.
 */
using Arcstar.Platform.Physics;

namespace Arcstar.Platform.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Seconds per step, 0.02. Steps passes this same value as the frame length, so n steps last n
    /// * Dt.
    /// </summary>
    private const float Dt = Timing.Time.FixedStep;

    /// <summary>
    /// The collider goes on before the body, so the body starts with its shape in place. The set
    /// callback runs while the object is inactive; when it is null the body keeps its defaults.
    /// </summary>
    private static RigidBody Ball(TestEngine t, Vec3 at, Action<RigidBody>? set = null)
    {
        SceneObject o = t.Object("ball", at);
        o.Add<SphereCollider>(s => s.Radius = 0.25f);
        return o.Add<RigidBody>(r => set?.Invoke(r));
    }

    /// <summary>
    /// The tolerance bounds the straight distance between the two points, not each component on its
    /// own.
    /// </summary>
    private static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vec3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Gravity_pulls_dynamic_bodies_and_can_be_changed_or_switched_off_per_body()
    {
        using var t = new TestEngine();
        RigidBody falling = Ball(t, new Vec3(0, 10, 0));
        RigidBody floating = Ball(t, new Vec3(5, 10, 0), r => r.UseGravity = false);
        PhysicsWorld world = t.Engine.GetSystem<PhysicsWorld>();
        Assert.Equal(new Vec3(0, -9.8f, 0), world.Gravity);

        // 50 steps of 0.02 s make one second, so gravity alone gives a speed of exactly one times
        // 9.8.
        t.Steps(50);
        Near(new Vec3(0, -9.8f, 0), falling.Velocity);
        // One second of fall covers about 4.9 units, from 10 to about 5.
        Assert.True(falling.Transform.Position.Y < 6, "the transform follows the body");
        Assert.Equal(new Vec3(5, 10, 0), floating.Transform.Position);

        // A second under the reversed pull cancels the -9.8 of the falling ball and gives the
        // floating one +9.8 from rest.
        world.Gravity = new Vec3(0, 9.8f, 0);
        floating.UseGravity = true;
        t.Steps(50);
        Near(Vec3.Zero, falling.Velocity);
        Near(new Vec3(0, 9.8f, 0), floating.Velocity);
        // Switching gravity off stops the acceleration only: the speed already gained stays.
        floating.UseGravity = false;
        t.Steps(5);
        Near(new Vec3(0, 9.8f, 0), floating.Velocity);
    }

    /// <summary>
    /// The last value is the velocity ten steps after the release: 9.8 * 10 * 0.02 = 1.96 downwards
    /// in both rows, and 5 along x only where the motion is kept.
    /// </summary>
    public static TheoryData<string, bool, bool, Vec3> SwitchCases => new()
    {
        // A kinematic body driven along x at 0.1 per step (5 units a second) is released.
        { "released keeping its motion flies on", false, true, new Vec3(5, -9.8f * 10 * Dt, 0) },
        { "released without its motion drops straight", false, false, new Vec3(0, -9.8f * 10 * Dt, 0) },
    };

    [Theory]
    [MemberData(nameof(SwitchCases))]
    public void A_kinematic_body_following_its_transform_becomes_dynamic(string description, bool _, bool keep, Vec3 expectedAfter10)
    {
        using var t = new TestEngine();
        RigidBody rb = Ball(t, Vec3.Zero, r => r.IsKinematic = true);
        for (int i = 1; i <= 5; i++)
        {
            // Moving the transform before each step makes the body cover 0.1 in 0.02 s, which is
            // where its velocity of 5 comes from. Without a step between the moves there would be
            // no speed to hand over.
            rb.Transform.Position = new Vec3(0.1f * i, 0, 0);
            t.Steps(1);
        }
        Near(new Vec3(0.5f, 0, 0), rb.Transform.Position);
        Near(new Vec3(5, 0, 0), rb.Velocity);

        rb.SetKinematic(false, keepVelocity: keep);
        t.Steps(10);
        Assert.False(rb.IsKinematic);
        Near(expectedAfter10, rb.Velocity, 0.01f);
        // 0.2 s of fall is about 0.2 units, so -0.05 is passed with room to spare.
        Assert.True(rb.Transform.Position.Y < -0.05f, description);
    }

    [Fact]
    public void A_dynamic_body_made_kinematic_stops_unless_asked_to_keep_moving()
    {
        using var t = new TestEngine();
        RigidBody stopped = Ball(t, new Vec3(0, 10, 0));
        RigidBody coasting = Ball(t, new Vec3(5, 10, 0));
        t.Steps(10);
        // Setting the property drops the velocity, while SetKinematic with keepVelocity carries it
        // over.
        stopped.IsKinematic = true;
        coasting.SetKinematic(true, keepVelocity: true);
        // Read after the switch and before any step, so the velocity and both positions describe
        // the moment the bodies became kinematic.
        Vec3 v = coasting.Velocity;
        Vec3 at = stopped.Transform.Position, from = coasting.Transform.Position;

        t.Steps(10);
        Assert.Equal(at, stopped.Transform.Position);
        Assert.Equal(Vec3.Zero, stopped.Velocity);
        // Kinematic: no more gravity, just its own velocity.
        Near(v, coasting.Velocity);
        // After ten steps of fall the speed is about 1.96, so coasting for another 0.2 s moves the
        // body about 0.39 down in a straight line.
        Near(from + v * 10 * Dt, coasting.Transform.Position);
    }

    /// <summary>
    /// Each row gives the constraints, then the velocity and spin left over from a push of (1, 2,
    /// 3) and a turn of (0, 0, 5). The third row loses y from the push and, since the turn is about
    /// z alone, its whole spin.
    /// </summary>
    public static TheoryData<RigidBodyConstraints, Vec3, Vec3> FreezeCases => new()
    {
        { RigidBodyConstraints.None, new Vec3(1, 2, 3), new Vec3(0, 0, 5) },
        { RigidBodyConstraints.FreezePositionX, new Vec3(0, 2, 3), new Vec3(0, 0, 5) },
        { RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotationZ, new Vec3(1, 0, 3), Vec3.Zero },
        { RigidBodyConstraints.FreezeAll, Vec3.Zero, Vec3.Zero },
    };

    [Theory]
    [MemberData(nameof(FreezeCases))]
    public void Frozen_axes_take_no_motion(RigidBodyConstraints constraints, Vec3 expectedVelocity, Vec3 expectedSpin)
    {
        using var t = new TestEngine();
        RigidBody rb = Ball(t, Vec3.Zero, r => { r.UseGravity = false; r.Constraints = constraints; });
        // VelocityChange ignores mass, so the expected values are simply the push and turn with
        // the frozen axes set to zero.
        rb.AddForce(new Vec3(1, 2, 3), ForceMode.VelocityChange);
        rb.AddTorque(new Vec3(0, 0, 5), ForceMode.VelocityChange);
        Vec3 start = rb.Transform.Position;
        t.Steps(5);
        Near(expectedVelocity, rb.Velocity);
        Near(expectedSpin, rb.AngularVelocity, 0.05f);
        // Five steps are 0.1 s: the unconstrained ball moves by (0.1, 0.2, 0.3), and a frozen axis
        // stays at its start.
        Near(start + expectedVelocity * 5 * Dt, rb.Transform.Position);
    }

    [Fact]
    public void Frozen_axes_do_not_hold_back_a_kinematic_body_moved_by_its_transform()
    {
        using var t = new TestEngine();
        RigidBody rb = Ball(t, Vec3.Zero, r => { r.IsKinematic = true; r.Constraints = RigidBodyConstraints.FreezeAll; });
        rb.Transform.Position = new Vec3(0.3f, 0.2f, 0);
        t.Steps(1);
        // The simulated body is read here, not the transform, because the transform would show the
        // assigned position even if the body had stayed behind.
        Near(new Vec3(0.3f, 0.2f, 0), rb.Link!.Body.Position.ToVec());
    }

    /// <summary>
    /// Force and Acceleration are spread over the step and so multiplied by Dt; Force and Impulse
    /// are divided by the mass. The four speeds are 0.04, 0.08, 2 and 4.
    /// </summary>
    public static TheoryData<ForceMode, float> ForceCases => new()
    {
        // A mass of 2 and a push of 4 along x for one step, measured after the step.
        { ForceMode.Force, 4 / 2f * Dt },
        { ForceMode.Acceleration, 4 * Dt },
        { ForceMode.Impulse, 4 / 2f },
        { ForceMode.VelocityChange, 4 },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void Forces_and_impulses_change_the_velocity_by_their_mode(ForceMode mode, float expectedSpeed)
    {
        using var t = new TestEngine();
        RigidBody rb = Ball(t, Vec3.Zero, r => { r.UseGravity = false; r.Mass = 2; });
        rb.AddForce(new Vec3(4, 0, 0), mode);
        t.Steps(1);
        Near(new Vec3(expectedSpeed, 0, 0), rb.Velocity, 1e-4f);
        // A second step without a new call shows that a push lasts for one step: a Force still
        // acting would double 0.04 to 0.08.
        t.Steps(1);
        Near(new Vec3(expectedSpeed, 0, 0), rb.Velocity, 1e-4f);
    }

    [Fact]
    public void A_force_off_the_centre_also_turns_the_body_and_forces_on_kinematic_bodies_do_nothing()
    {
        using var t = new TestEngine();
        RigidBody rb = Ball(t, Vec3.Zero, r => r.UseGravity = false);
        RigidBody kinematic = Ball(t, new Vec3(5, 0, 0), r => r.IsKinematic = true);
        // The arm (0.25, 0, 0) crossed with the force (0, 0, 10) gives a torque of (0, -2.5, 0),
        // hence the negative turn about y expected below.
        rb.AddForceAtPosition(new Vec3(0, 0, 10), new Vec3(0.25f, 0, 0));
        kinematic.AddForce(new Vec3(0, 0, 10), ForceMode.VelocityChange);
        // The point (5, -1, 0) lies one unit below the kinematic ball, so any push away from it
        // would show in the velocity or position.
        kinematic.AddExplosionImpulse(100, new Vec3(5, -1, 0), 5);
        t.Steps(1);
        Assert.True(rb.Velocity.Z > 0 && rb.AngularVelocity.Y < 0, $"{rb.Velocity} {rb.AngularVelocity}");
        Assert.Equal(Vec3.Zero, kinematic.Velocity);
        Assert.Equal(new Vec3(5, 0, 0), kinematic.Transform.Position);
    }

    [Fact]
    public void Setting_a_dynamic_body_transform_places_it_there_keeping_its_velocity()
    {
        using var t = new TestEngine();
        RigidBody rb = Ball(t, Vec3.Zero, r => { r.UseGravity = false; r.Velocity = new Vec3(1, 0, 0); });
        t.Steps(2);
        rb.Transform.Position = new Vec3(0, 3, 0);
        t.Steps(1);
        // The new position is taken over before the step moves the body, so one step of travel at
        // speed 1 is added to it: x is 0.02. The 0.04 travelled earlier is gone.
        Near(new Vec3(Dt, 3, 0), rb.Transform.Position);
        Near(new Vec3(1, 0, 0), rb.Velocity);
    }

    [Fact]
    public void Bodies_in_a_hierarchy_write_their_transforms_parents_first()
    {
        using var t = new TestEngine();
        // The child's body is enabled before its parent's: the world still writes the parent first.
        SceneObject parent = t.Object("parent", new Vec3(0, 5, 0));
        SceneObject child = t.Object("child", new Vec3(2, 5, 0), parent.Transform);
        RigidBody c = child.Add<RigidBody>(r => r.Velocity = new Vec3(0, 0, 3));
        RigidBody p = parent.Add<RigidBody>(r => r.Velocity = new Vec3(3, 0, 0));
        child.Add<SphereCollider>(_ => { });
        parent.Add<SphereCollider>(_ => { });
        t.Steps(20);
        Near(p.Link!.Body.Position.ToVec(), parent.Transform.Position, 1e-4f);
        // The parent moves 0.06 in a step. If the child were written first, writing the parent
        // would drag it along by that much, far beyond this tolerance.
        Near(c.Link!.Body.Position.ToVec(), child.Transform.Position, 1e-4f);
        Assert.True(child.Transform.Position.Z > 1, "the child moved along its own velocity");
    }

    [Fact]
    public void Colliders_below_a_body_move_with_it_and_become_static_when_the_body_is_disabled()
    {
        using var t = new TestEngine();
        SceneObject root = t.Object("root", new Vec3(0, 5, 0));
        SceneObject part = t.Object("part", new Vec3(1, 5, 0), root.Transform);
        SphereCollider sphere = part.Add<SphereCollider>(_ => { });
        // The part has no body of its own and its collider was there first; adding a body to the
        // root must still attach it.
        RigidBody rb = root.Add<RigidBody>(r => r.UseGravity = false);
        Assert.Same(rb, sphere.AttachedBody);
        rb.Velocity = new Vec3(0, 0, 1);
        t.Steps(10);
        // Ten steps at speed 1 carry the root, and the part with it, 0.2 along z.
        Near(new Vec3(1, 5, 10 * Dt), part.Transform.Position);

        rb.Enabled = false;
        Assert.Null(sphere.AttachedBody);
        // The query reaches from z 0.1 to 1.3 and so covers the part's centre at 0.2. Finding it
        // without another step shows that the collider stays in the world where the body left it.
        Assert.Single(t.Engine.GetSystem<PhysicsWorld>().OverlapSphere(new Vec3(1, 5, 0.7f), 0.6f));
    }
}
