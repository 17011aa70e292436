/*
 * Checks how water, gravity wells and twisting platforms act on bodies, in small arenas built from
 * JSON scene objects. Stage loads the objects and runs one frame before a test looks at them. The
 * force tests add a ball of known mass, and VelocityAfterStep measures what one physics step adds
 * to its velocity, which is compared with a figure worked out by hand. The other tests step the
 * arena themselves and read the collider, body or transform that should have changed.
 */
using Arcstar.Game.Tests.Throw;
using Arcstar.Platform.Physics;

namespace Arcstar.Game.Tests.Props;

public class ZoneTests
{
    private static Arena Stage(string objects)
    {
        // The wait is far beyond the longest run here, 252 physics steps of 0.02 s or about 5 s.
        var a = new Arena(objects, waitTime: 1000);
        a.T.Step();
        return a;
    }

    /// <summary>A ball of mass 2 that gravity leaves alone, so that a step's change of velocity is the zone's force × 0.02 / 2.</summary>
    private static string Ball(string name, Vec3 at) => $$"""
        { "name": "{{name}}", "position": [{{at.X}}, {{at.Y}}, {{at.Z}}], "scale": 0.2, "behaviours": [
            { "type": "RigidBody", "Mass": 2, "UseGravity": false, "AngularDrag": 0 }, { "type": "SphereCollider" } ] }
        """;

    private static Vec3 VelocityAfterStep(Arena a, string ball)
    {
        RigidBody body = a.Find(ball).GetComponent<RigidBody>()!;
        // Entered in the first step, inside in the second; a force met in a step moves the body in the next.
        a.PhysicsStep(3);
        // Taking a difference leaves out the speed gathered in the earlier steps, so the result
        // belongs to a single step.
        Vec3 before = body.Velocity;
        a.PhysicsStep();
        return body.Velocity - before;
    }

    /// <summary>
    /// The box spans x from -3 to 3 and y from -1 to 1, so a ball at x 3.5 has its centre outside.
    /// </summary>
    private const string Water = """
        { "name": "water", "position": [0, 0, 30], "behaviours": [
            { "type": "BoxCollider", "IsTrigger": true, "Size": [6, 2, 6], "Center": [0, 0, 0] },
            { "type": "WaterZone", "Power": 10, "Current": [1, 0, 0] } ] }
        """;

    /// <summary>
    /// The four rows at x 0.5 differ only in the object's name, so the name alone decides whether
    /// the water acts on the ball.
    /// </summary>
    [Theory]
    [InlineData("ball", 0.5f, 0.2f, 0.02f)]
    [InlineData("ball", 3.5f, 0f, 0f)]
    [InlineData("Shield_1", 0.5f, 0f, 0f)]
    [InlineData("enemy_Katana", 0.5f, 0f, 0f)]
    [InlineData("rock_sink", 0.5f, 0f, 0f)]
    public void Water_holds_up_and_carries_what_floats_in_it_by_its_mass_and_lets_swords_shields_and_sinkers_go(string name, float x, float up, float along)
    {
        using Arena a = Stage(Water + ", " + Ball(name, new Vec3(x, -0.3f, 30)));
        Vec3 dv = VelocityAfterStep(a, name);

        // Buoyancy 10 and a current of 1 on x, each times the mass, over a step of 0.02 s, divided by the mass again.
        Assert.Equal(up, dv.Y, 3);
        Assert.Equal(along, dv.X, 3);
        // What floats is also set spinning, and what the water leaves alone must not turn at all.
        Assert.Equal(up > 0, a.Find(name).GetComponent<RigidBody>()!.AngularVelocity.Length() > 0);
    }

    [Fact]
    public void A_body_that_falls_into_water_is_stopped_as_it_enters_and_the_surface_sinks_first_then_rises()
    {
        using Arena a = Stage(Water + """
            , { "name": "crate", "position": [0, 1.3, 30], "scale": 0.4, "behaviours": [
                { "type": "RigidBody", "Velocity": [0, -8, 0] }, { "type": "BoxCollider" } ] }
            """);
        RigidBody crate = a.Find("crate").GetComponent<RigidBody>()!;
        // Starting 0.3 above the surface at 8 units a second, the crate covers 0.16 a step;
        // without the stop on entry it would still be falling at about that speed.
        a.PhysicsStep(3);
        Assert.True(crate.Velocity.Y > -1, $"stopped on entry, then buoyed: {crate.Velocity}");

        BoxCollider box = a.Find("water").GetComponent<BoxCollider>()!;
        // Adds back what the three steps above took off, giving the values from before the
        // sinking. Each step lowers the centre by 0.002 and the height by 0.004, so the top drops
        // 0.004 while the bottom stays put.
        float centre0 = box.Center.Y + 3 * 0.002f, size0 = box.Size.Y + 3 * 0.004f;
        // Completes 250 steps: 250 × 0.002 = 0.5 off the centre and 250 × 0.004 = 1 off the
        // height, the lowest point before the turn.
        a.PhysicsStep(247);
        Assert.Equal(centre0 - 0.5f, box.Center.Y, 3);
        Assert.Equal(size0 - 1f, box.Size.Y, 3);
        a.PhysicsStep(2);
        Assert.True(box.Center.Y > centre0 - 0.5f, "rising again");
    }

    private const string Well = """
        { "name": "well", "position": [3, 1, 30], "behaviours": [
            { "type": "RigidBody", "Mass": 10, "IsKinematic": true }, { "type": "MeshCollider", "Mesh": "mesh/sphere" },
            { "type": "SphereCollider", "IsTrigger": true, "Radius": 4 }, { "type": "GravityWell" } ] }
        """;

    /// <summary>
    /// The force column is per unit of the ball's mass: at distance 2, 9.8 × 10 × 2 / 4 = 49, and
    /// 49 / 2 = 24.5. The last row lies outside the trigger's radius of 4.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 24.5f)]
    [InlineData(0f, 1.5f, 43.56f)]
    [InlineData(3.5f, 0f, 8f)]
    [InlineData(4.5f, 0f, 0f)]
    public void A_gravity_well_pulls_each_body_in_its_volume_towards_it_with_the_inverse_square_of_the_distance(float dx, float dy, float force)
    {
        Vec3 offset = new(dx, dy, 0);
        using Arena a = Stage(Well + ", " + Ball("ball", new Vec3(3, 1, 30) + offset));
        Vec3 dv = VelocityAfterStep(a, "ball");

        // 9.8 × 10 × 2 / d², over 0.02 s on a mass of 2, towards the well.
        Vec3 expected = -Vec3.Normalize(offset) * force * 0.02f;
        // The body moves closer over the steps before the one measured: a few per cent more.
        Assert.True(Vec3.Distance(expected, dv) <= 0.05f * expected.Length() + 1e-4f, $"expected {expected}, got {dv}");
    }

    [Fact]
    public void A_gravity_well_knocked_loose_is_put_back_in_place_at_the_next_frame()
    {
        using Arena a = Stage(Well);
        SceneObject well = a.Find("well");
        var body = well.GetComponent<RigidBody>()!;
        var mesh = well.GetComponent<MeshCollider>()!;
        // Both halves of being loose are set by hand, the collider off and the body dynamic, and
        // one frame must undo both.
        mesh.Enabled = false;
        body.SetKinematic(false, keepVelocity: true);
        a.T.Step();
        Assert.Equal((true, true), (body.IsKinematic, mesh.Enabled));
    }

    /// <summary>
    /// Three frames of 20 degrees make 60, negative for Right and positive for Left.
    /// </summary>
    [Theory]
    [InlineData(TurnDirection.Right, TurnAxis.Y, 0, -60, 0)]
    [InlineData(TurnDirection.Left, TurnAxis.Y, 0, 60, 0)]
    [InlineData(TurnDirection.Left, TurnAxis.Z, 0, 0, 60)]
    [InlineData(TurnDirection.Right, TurnAxis.X, -60, 0, 0)]
    public void A_twisting_platform_turns_20_degrees_a_frame_about_its_own_axis(TurnDirection direction, TurnAxis axis, float x, float y, float z)
    {
        // Tilted 90 degrees about z, so that its own axes are not the world's.
        using Arena a = Stage($$"""
            { "name": "platform", "rotation": [0, 0, 90], "behaviours": [ { "type": "TwistingPlatform", "Direction": "{{direction}}", "Axis": "{{axis}}" } ] }
            """);
        Transform t = a.Find("platform").Transform;
        // Read after the frame Stage has already run, so only the three frames below count.
        // Multiplying the turn on the right of this rotation applies it about the platform's own
        // axes.
        Quat start = t.Rotation;
        a.T.Step(3);
        Quat expected = start * Platform.Core.MathX.Euler(x, y, z);
        // A quaternion and its negative are the same rotation, hence the absolute value; 0.9999
        // allows an error of about 1.6 degrees.
        Assert.True(MathF.Abs(Quat.Dot(expected, t.Rotation)) > 0.9999f, $"expected {expected}, got {t.Rotation}");
    }
}
