/*
 * Checks that ball sockets, hinges and fixed joints hold bodies together, respect their limits and
 * let go when disabled or destroyed. Each test makes bodies with Box, adds a joint to the body's
 * object, usually runs one step so the joint is in place, then disturbs the body and measures it.
 * A joint without a connected body holds to the world. Limits are tested from both sides: the
 * motion must come near the limit, or the test would prove nothing, and must not pass it by more
 * than a few degrees.
 */
using Arcstar.Platform.Physics;

namespace Arcstar.Platform.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// The position is the centre of the box, so a joint anchor at an end or edge is half the size
    /// away in the body's own space.
    /// </summary>
    private static RigidBody Box(TestEngine t, string name, Vec3 at, Vec3 size, Transform? parent = null)
    {
        SceneObject o = t.Object(name, at, parent);
        o.Add<BoxCollider>(b => b.Size = size);
        return o.Add<RigidBody>(_ => { });
    }

    /// <summary>
    /// Gives an unsigned angle from 0 to 180. The clamp matters because rounding can push the dot
    /// product of two unit vectors just past 1, where Acos returns NaN.
    /// </summary>
    private static float AngleDegrees(Vec3 a, Vec3 b) =>
        MathF.Acos(Math.Clamp(Vec3.Dot(Vec3.Normalize(a), Vec3.Normalize(b)), -1, 1)) * 180 / MathF.PI;

    [Fact]
    public void A_chain_of_ball_sockets_hangs_together_from_the_world()
    {
        using var t = new TestEngine();
        // Three links hanging down from (0, 10, 0), the first pushed sideways.
        var links = new List<RigidBody>();
        for (int i = 0; i < 3; i++)
        {
            // Centres are at 9.5, 8.5 and 7.5 with a height of 1, so the top of each link starts
            // exactly on the bottom of the one before: link 1 has its top at 9, where link 0 ends.
            RigidBody rb = Box(t, "link" + i, new Vec3(0, 9.5f - i, 0), new Vec3(0.2f, 1, 0.2f));
            // The joint sits on the upper end of its own link. Link 0 has no connected body and
            // hangs from the world; the others need the previous link to be in the list already.
            rb.Object.Add<BallSocketJoint>(j => { j.Anchor = new Vec3(0, 0.5f, 0); j.ConnectedBody = i == 0 ? null : links[i - 1]; });
            links.Add(rb);
        }
        t.Steps(1);
        Assert.All(links, l => Assert.True(l.GetComponent<BallSocketJoint>()!.IsConnected));
        // The push goes to the lowest link, so the pull has to travel up through all three joints.
        links[2].AddForce(new Vec3(8, 0, 0), ForceMode.VelocityChange);
        t.Steps(120);

        // Each link's top stays on the previous link's bottom, the first on the world anchor.
        Vec3 top = new(0, 10, 0);
        foreach (RigidBody l in links)
        {
            Vec3 ownTop = l.Transform.TransformPoint(new Vec3(0, 0.5f, 0));
            Assert.True(Vec3.Distance(top, ownTop) < 0.02f, $"{l.Name}: {ownTop} vs {top}");
            // The lower end of this link is where the next one must begin.
            top = l.Transform.TransformPoint(new Vec3(0, -0.5f, 0));
        }
        // A swinging link may be passing through the middle at this moment, so either a sideways
        // offset or some speed counts as swinging.
        Assert.True(links[2].Transform.Position.X > 0.5f || links[2].Transform.Position.X < -0.5f || links[2].Velocity.Length() > 0.5f, "the chain swings");
    }

    public static TheoryData<float, float> ConeCases => new()
    {
        // swing limit, the largest swing seen may not exceed
        { 180, 180 },
        { 30, 34 },
    };

    [Theory]
    [MemberData(nameof(ConeCases))]
    public void A_swing_limit_holds_a_pendulum_in_its_cone(float limit, float largestAllowed)
    {
        using var t = new TestEngine();
        // With a height of 2 and the anchor at its top, the box hangs from (0, 10, 0).
        RigidBody bob = Box(t, "bob", new Vec3(0, 9, 0), new Vec3(0.2f, 2, 0.2f));
        bob.Object.Add<BallSocketJoint>(j => { j.Anchor = new Vec3(0, 1, 0); j.SwingLimit = limit; });
        t.Steps(1);
        bob.AddForce(new Vec3(12, 0, 4), ForceMode.VelocityChange);
        float largest = 0;
        // The angle is sampled after each step because the widest swing can come at any time
        // within the two seconds.
        for (int i = 0; i < 100; i++)
        {
            t.Steps(1);
            // The box's own down direction against the world's: 0 when it hangs straight.
            largest = MathF.Max(largest, AngleDegrees(-Vec3.UnitY, -bob.Transform.Up));
        }
        Assert.True(largest <= largestAllowed, $"swung {largest}°");
        // The push must bring the swing close to the limit: at least 25 degrees for a limit of 30,
        // and 55 for 180, where the cone does not restrain it.
        Assert.True(largest > MathF.Min(limit, 60) - 5, $"swung only {largest}°");
    }

    [Fact]
    public void A_twist_limit_holds_the_turn_about_the_axis()
    {
        using var t = new TestEngine();
        RigidBody limb = Box(t, "limb", new Vec3(0, 9, 0), new Vec3(0.4f, 2, 0.2f));
        limb.Object.Add<BallSocketJoint>(j => { j.Anchor = new Vec3(0, 1, 0); j.TwistMin = -10; j.TwistMax = 10; });
        limb.UseGravity = false;
        t.Steps(1);
        // The turn is about y, the long axis of the limb, so the angle between its Right and the x
        // axis is the twist.
        limb.AddTorque(new Vec3(0, 6, 0), ForceMode.VelocityChange);
        float largest = 0;
        for (int i = 0; i < 60; i++)
        {
            t.Steps(1);
            largest = MathF.Max(largest, AngleDegrees(Vec3.UnitX, limb.Transform.Right));
        }
        // The limit is soft: a fast turn overshoots a little before it is pushed back.
        Assert.InRange(largest, 8, 16);
        // By the last step the limb must be back within half a degree of the limit.
        Assert.InRange(AngleDegrees(Vec3.UnitX, limb.Transform.Right), 0, 10.5f);
    }

    [Fact]
    public void A_hinge_turns_only_about_its_axis_within_its_limits()
    {
        using var t = new TestEngine();
        RigidBody door = Box(t, "door", new Vec3(0.5f, 5, 0), new Vec3(1, 2, 0.1f));
        door.UseGravity = false;
        // The anchor is half the door's width from its centre, which puts the hinge line at x 0.
        door.Object.Add<HingeJoint>(h => { h.Anchor = new Vec3(-0.5f, 0, 0); h.Axis = Vec3.UnitY; h.UseLimits = true; h.MinAngle = -45; h.MaxAngle = 45; });
        t.Steps(1);
        // Only the y part of the turn is along the hinge axis. The x and z parts would tilt the
        // door, and the joint must take them up.
        door.AddTorque(new Vec3(3, 4, 3), ForceMode.VelocityChange);
        float largest = 0;
        for (int i = 0; i < 60; i++)
        {
            t.Steps(1);
            Assert.True(AngleDegrees(Vec3.UnitY, door.Transform.Up) < 2, $"tilted: {door.Transform.Up}");
            largest = MathF.Max(largest, AngleDegrees(Vec3.UnitX, door.Transform.Right));
        }
        // The lower bound shows that the door reached its stop at 45 degrees; the upper one leaves
        // 5 degrees for overshoot.
        Assert.InRange(largest, 40, 50);
    }

    [Fact]
    public void A_fixed_joint_keeps_the_relative_pose_and_removing_it_lets_go()
    {
        using var t = new TestEngine();
        RigidBody a = Box(t, "a", new Vec3(0, 5, 0), Vec3.One);
        RigidBody b = Box(t, "b", new Vec3(1.5f, 5, 0), Vec3.One);
        // Gravity still pulls on b, so the joint has to carry its weight, and b falls away from a
        // after the release.
        a.UseGravity = false;
        FixedJoint joint = b.Object.Add<FixedJoint>(j => j.ConnectedBody = a);
        t.Steps(1);
        a.AddForce(new Vec3(0, 0, 2), ForceMode.VelocityChange);
        t.Steps(30);
        // Turning the offset into the space of a removes any rotation the pair made together,
        // leaving only movement between the two.
        Vec3 offset = Vec3.Transform(b.Transform.Position - a.Transform.Position, Quat.Conjugate(a.Transform.Rotation));
        Assert.True(Vec3.Distance(new Vec3(1.5f, 0, 0), offset) < 0.05f, $"offset {offset}");

        t.Scene.Destroy(joint);
        t.Steps(30);
        Assert.False(joint.IsConnected);
        Assert.True(b.Transform.Position.Y < a.Transform.Position.Y - 0.5f, "b falls away once released");
    }

    [Fact]
    public void A_disabled_joint_holds_again_from_the_current_pose_when_enabled()
    {
        using var t = new TestEngine();
        RigidBody bob = Box(t, "bob", new Vec3(0, 5, 0), Vec3.One);
        BallSocketJoint joint = bob.Object.Add<BallSocketJoint>(j => j.Anchor = new Vec3(0, 0.5f, 0));
        t.Steps(10);
        Assert.True(bob.Transform.Position.Y > 4.95f);
        joint.Enabled = false;
        // Ten steps of free fall are 0.2 s, enough to drop about 0.2 units.
        t.Steps(10);
        float dropped = bob.Transform.Position.Y;
        Assert.True(dropped < 4.8f);
        joint.Enabled = true;
        t.Steps(30);
        // A joint that went back to its first anchor would lift the box to about 5, some 0.2 away
        // and outside this tolerance.
        Assert.True(MathF.Abs(bob.Transform.Position.Y - dropped) < 0.1f, $"held near {dropped}, at {bob.Transform.Position.Y}");
    }

    /// <summary>
    /// The number is an upper bound on the drift when collision is off and a lower bound when it is
    /// on.
    /// </summary>
    [Theory]
    [InlineData(false, 0.05f)]
    [InlineData(true, 0.3f)]
    public void Joined_bodies_do_not_collide_with_each_other_unless_asked(bool enableCollision, float smallestDrift)
    {
        using var t = new TestEngine();
        // Two overlapping boxes joined by a hinge: only collision between them could push them apart.
        RigidBody a = Box(t, "a", new Vec3(0, 5, 0), Vec3.One);
        RigidBody b = Box(t, "b", new Vec3(0.5f, 5, 0), Vec3.One);
        // Without gravity the boxes have no other cause to move, and they start overlapping by
        // half their width.
        a.UseGravity = b.UseGravity = false;
        b.Object.Add<HingeJoint>(h => { h.ConnectedBody = a; h.EnableCollision = enableCollision; h.Axis = Vec3.UnitZ; });
        t.Steps(30);
        // Relative speed plus both spins, so being pushed apart shows up even if the hinge turns
        // it into rotation.
        float drift = (a.Velocity - b.Velocity).Length() + a.AngularVelocity.Length() + b.AngularVelocity.Length();
        Assert.True(enableCollision ? drift > smallestDrift : drift < smallestDrift, $"drift {drift}");
    }
}
