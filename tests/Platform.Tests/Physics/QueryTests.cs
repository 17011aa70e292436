using Arcstar.Platform.Physics;
using Arcstar.Platform.Rendering;

namespace Arcstar.Platform.Tests.Physics;

/// <summary>Nearest points, bounds, sphere overlaps and explosion impulses: the geometry the game relies on.</summary>
public class QueryTests
{
    private static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vec3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Each shape sits at (10, 0, 0), turned 90° about y and scaled, so that frames and scales must be right.</summary>
    public static TheoryData<string, Vec3, Vec3, Vec3, Vec3> ShapeCases => new()
    {
        // shape, probe point, expected nearest point, expected bounds min, max
        // A box of size (1, 2, 3) scaled by 2 on x: turned, its 2-long x side lies along z.
        { "box outside", new Vec3(10, 0, 5), new Vec3(10, 0, 1), new Vec3(8.5f, -1, -1), new Vec3(11.5f, 1, 1) },
        { "box inside", new Vec3(10.5f, 0.5f, 0.5f), new Vec3(10.5f, 0.5f, 0.5f), new Vec3(8.5f, -1, -1), new Vec3(11.5f, 1, 1) },
        // A sphere of radius 0.5, scaled by 2 on x (radii take the largest scale).
        { "sphere outside", new Vec3(10, 3, 0), new Vec3(10, 1, 0), new Vec3(9, -1, -1), new Vec3(11, 1, 1) },
        { "sphere inside", new Vec3(10.2f, 0, 0), new Vec3(10.2f, 0, 0), new Vec3(9, -1, -1), new Vec3(11, 1, 1) },
        // A capsule along local x (height 2, radius 0.5, the 2 of scale stretching its length to 4): along z once turned.
        { "capsule past its end", new Vec3(10, 0, -5), new Vec3(10, 0, -2), new Vec3(9.5f, -0.5f, -2), new Vec3(10.5f, 0.5f, 2) },
        { "capsule beside its side", new Vec3(12, 0, 1), new Vec3(10.5f, 0, 1), new Vec3(9.5f, -0.5f, -2), new Vec3(10.5f, 0.5f, 2) },
        // The hull of the unit box mesh, shifted by a centre of (0, 1, 0).
        { "mesh hull above", new Vec3(10, 5, 0), new Vec3(10, 1.5f, 0), new Vec3(9.5f, 0.5f, -1), new Vec3(10.5f, 1.5f, 1) },
        { "mesh hull inside", new Vec3(10, 1.2f, 0.1f), new Vec3(10, 1.2f, 0.1f), new Vec3(9.5f, 0.5f, -1), new Vec3(10.5f, 1.5f, 1) },
    };

    private static Collider Shape(TestEngine t, string kind)
    {
        SceneObject o = t.Object("shape", new Vec3(10, 0, 0));
        o.Transform.Rotation = MathX.Euler(0, 90, 0);
        o.Transform.LocalScale = new Vec3(2, 1, 1);
        return kind.Split(' ')[0] switch
        {
            "box" => o.Add<BoxCollider>(b => b.Size = new Vec3(1, 2, 3)),
            "sphere" => o.Add<SphereCollider>(_ => { }),
            "capsule" => o.Add<CapsuleCollider>(c => c.Direction = CapsuleDirection.X),
            _ => o.Add<MeshCollider>(m => { m.Mesh = Primitives.Box; m.Center = new Vec3(0, 1, 0); }),
        };
    }

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Closest_point_and_bounds_follow_the_shape_frame_and_scale(string kind, Vec3 probe, Vec3 nearest, Vec3 min, Vec3 max)
    {
        using var t = new TestEngine();
        Collider c = Shape(t, kind);
        Near(nearest, c.ClosestPoint(probe), 2e-3f);
        BoundingBox b = c.Bounds;
        Near(min, b.Min);
        Near(max, b.Max);
        // The physics world sees the same shape.
        var hits = new List<Collider>();
        float d = Vec3.Distance(probe, nearest);
        Assert.Equal(1, t.Engine.GetSystem<PhysicsWorld>().OverlapSphere(probe, d + 0.01f, hits));
    }

    [Fact]
    public void Overlap_sphere_takes_colliders_strictly_inside_the_radius_nearest_first()
    {
        using var t = new TestEngine();
        SphereCollider Ball(string name, float x, bool trigger = false)
        {
            SceneObject o = t.Object(name, new Vec3(x, 0, 0));
            return o.Add<SphereCollider>(s => { s.Radius = 0.5f; s.IsTrigger = trigger; });
        }
        // Nearest points at 2.5, 1.5, 1.5 (enabled later) and 3.5 from the origin.
        Ball("far", 3);
        Ball("tieFirst", 2);
        Ball("trigger", -2, trigger: true);
        Ball("outside", 4);
        Ball("disabled", 1).Enabled = false;
        PhysicsWorld world = t.Engine.GetSystem<PhysicsWorld>();
        var hits = new List<Collider>();

        world.OverlapSphere(Vec3.Zero, 3.5f, hits);
        Assert.Equal(["tieFirst", "trigger", "far"], hits.Select(h => h.Name));
        world.OverlapSphere(Vec3.Zero, 2.5f, hits);
        Assert.Equal(["tieFirst", "trigger"], hits.Select(h => h.Name));
        world.OverlapSphere(Vec3.Zero, 2.5001f, hits, includeTriggers: false);
        Assert.Equal(["tieFirst", "far"], hits.Select(h => h.Name));
        Assert.Empty(world.OverlapSphere(Vec3.Zero, 0));
    }

    public static TheoryData<string, Vec3, float, float, Vec3> ExplosionCases => new()
    {
        // A ball of radius 0.5 and mass 2 at the origin; force 10. Velocity right after the impulse.
        { "at the centre: full force, straight up", Vec3.Zero, 4, 0, new Vec3(0, 5, 0) },
        { "half the radius away: half the force", new Vec3(-2.5f, 0, 0), 4, 0, new Vec3(2.5f, 0, 0) },
        { "at the radius: nothing", new Vec3(-4.5f, 0, 0), 4, 0, Vec3.Zero },
        { "outside: nothing", new Vec3(-6, 0, 0), 4, 0, Vec3.Zero },
        { "radius 0: full force at any distance", new Vec3(-100, 0, 0), 0, 0, new Vec3(5, 0, 0) },
        // Moved down by 2 the centre lies at (−2.5, −2): the push points along (2, 2) from there to (−0.5, 0).
        { "upward modifier lifts the push", new Vec3(-2.5f, 0, 0), 4, 2, new Vec3(2.5f, 2.5f, 0) / MathF.Sqrt(2) },
    };

    [Theory]
    [MemberData(nameof(ExplosionCases))]
    public void Explosion_impulse_falls_off_with_the_distance_to_the_nearest_point(string description, Vec3 center, float radius, float upwards, Vec3 expected)
    {
        using var t = new TestEngine();
        SceneObject o = t.Object("ball", Vec3.Zero);
        o.Add<SphereCollider>(s => s.Radius = 0.5f);
        RigidBody rb = o.Add<RigidBody>(r => { r.Mass = 2; r.UseGravity = false; });
        rb.AddExplosionImpulse(10, center, radius, upwards);
        Near(expected, rb.Velocity, 1e-4f);
        // Applied at the nearest point: a push aimed through the centre does not spin a ball, a lifted one does.
        Assert.True(upwards == 0 ? rb.AngularVelocity.Length() < 1e-4f : rb.AngularVelocity.Z < -0.1f, $"{description}: {rb.AngularVelocity}");
    }

    [Fact]
    public void An_explosion_off_the_centre_line_spins_the_body()
    {
        using var t = new TestEngine();
        SceneObject o = t.Object("plank", Vec3.Zero);
        o.Add<BoxCollider>(b => b.Size = new Vec3(4, 0.2f, 1));
        RigidBody rb = o.Add<RigidBody>(r => r.UseGravity = false);
        // Below the right end: the nearest point is (2, −0.1, 0), pushed up, which turns the plank about +z.
        rb.AddExplosionImpulse(10, new Vec3(2, -1, 0), 5);
        Assert.True(rb.Velocity.Y > 0 && rb.AngularVelocity.Z > 0.1f, $"{rb.Velocity} {rb.AngularVelocity}");
        Near(new Vec3(2, -0.1f, 0), rb.NearestPoint(new Vec3(2, -1, 0)));
    }
}
