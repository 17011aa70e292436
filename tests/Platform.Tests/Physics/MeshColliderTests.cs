/*
 * Checks the hull a MeshCollider builds from its mesh: where the mesh comes from, what happens
 * when it has no volume, how scale changes it, and that reading its bounds again costs no memory.
 * The first and third tests judge the hull by the height at which a falling ball of radius 0.25
 * comes to rest on it. The others look at the log, an overlap query or the allocation counter.
 */
using Arcstar.Platform.Physics;
using Arcstar.Platform.Rendering;

namespace Arcstar.Platform.Tests.Physics;

public class MeshColliderTests
{
    [Fact]
    public void A_flat_mesh_gets_a_slab_to_stand_on_and_the_renderer_mesh_is_used_when_none_is_set()
    {
        using var t = new TestEngine();
        SceneObject ground = t.Object("ground", Vec3.Zero);
        ground.Add<MeshRenderer>(r => r.Mesh = Primitives.Plane);
        // No mesh is set here, so SourceMesh must come from the renderer on the same object.
        MeshCollider hull = ground.Add<MeshCollider>(_ => { });
        Assert.Same(Primitives.Plane, hull.SourceMesh);
        // The slab is added below the plane, so the surface to stand on stays at y 0.
        Assert.Equal(-MeshCollider.FlatThickness, hull.Bounds.Min.Y, 4);
        SceneObject ball = t.Object("ball", new Vec3(1, 1, 1));
        ball.Add<SphereCollider>(s => s.Radius = 0.25f);
        ball.Add<RigidBody>(_ => { });
        t.Steps(100);
        // The ball's centre rests one radius, 0.25, above the surface.
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.26f);
    }

    [Fact]
    public void A_mesh_without_volume_or_without_a_mesh_collides_with_nothing_and_says_so()
    {
        using var t = new TestEngine();
        // Three points on one line span no area, let alone a volume, so no hull can be made from
        // them.
        var line = new Mesh("line", [Vec3.Zero, Vec3.UnitX, new Vec3(2, 0, 0)], [Vec3.UnitY, Vec3.UnitY, Vec3.UnitY], [Vec2.Zero, Vec2.Zero, Vec2.Zero], [0, 1, 2]);
        t.Object("stick", Vec3.Zero).Add<MeshCollider>(m => m.Mesh = line);
        // A second collider on the same mesh must be reported under its own object name, not
        // passed over because the mesh has already failed once.
        t.Object("stick2", Vec3.Zero).Add<MeshCollider>(m => m.Mesh = line);
        t.Object("empty", Vec3.Zero).Add<MeshCollider>(_ => { });
        t.Steps(2);
        Assert.Contains(t.Lines, l => l.Line.Contains("stick: MeshCollider cannot use mesh 'line'", StringComparison.Ordinal));
        Assert.Contains(t.Lines, l => l.Line.Contains("stick2: MeshCollider cannot use mesh 'line'", StringComparison.Ordinal));
        Assert.Contains(t.Lines, l => l.Line.Contains("empty: MeshCollider has no mesh", StringComparison.Ordinal));
        Assert.Empty(t.Engine.GetSystem<PhysicsWorld>().OverlapSphere(Vec3.Zero, 5));
    }

    [Fact]
    public void Colliders_of_one_mesh_each_hold_a_ball_on_the_hull_of_their_own_scale()
    {
        using var t = new TestEngine();
        float[] scales = [1, 1, 2, 1];
        var balls = new List<RigidBody>();
        // Pads stand 5 apart, so even those scaled to 2 leave the neighbouring balls alone.
        for (int i = 0; i < scales.Length; i++)
        {
            SceneObject pad = t.Object("pad" + i, new Vec3(i * 5, 0, 0));
            pad.Transform.LocalScale = Vec3.One * scales[i];
            pad.Add<MeshCollider>(m => m.Mesh = Primitives.Box);
            SceneObject ball = t.Object("ball" + i, new Vec3(i * 5, 3, 0));
            ball.Add<SphereCollider>(s => s.Radius = 0.25f);
            balls.Add(ball.Add<RigidBody>(_ => { }));
        }
        // The last pad's hull is built again after a change of scale.
        t.Steps(1);
        // The step before this built the hull at scale 1. The ball started at 3 and is still in
        // the air, so it lands on the new hull.
        t.Scene.Find("pad3")!.Transform.LocalScale = Vec3.One * 2;
        t.Steps(150);
        // Half the scaled box plus the radius: 0.5 + 0.25 = 0.75 at scale 1 and 1 + 0.25 = 1.25 at
        // scale 2. The last pad counts as 2 after its change.
        float[] expected = [0.75f, 0.75f, 1.25f, 1.25f];
        for (int i = 0; i < balls.Count; i++)
            Assert.InRange(balls[i].Transform.Position.Y, expected[i] - 0.03f, expected[i] + 0.03f);
    }

    /// <summary>
    /// The shared cache keeps a few scales of a mesh; colliders of one mesh at more scales than that each keep their
    /// own points, so reading their bounds every frame builds nothing again.
    /// </summary>
    [Fact]
    public void Reading_the_bounds_of_one_mesh_at_many_scales_again_allocates_nothing()
    {
        using var t = new TestEngine();
        var mesh = new Mesh("crate", Primitives.Box.Positions, Primitives.Box.Normals, Primitives.Box.Uvs, Primitives.Box.Indices);
        var hulls = new List<MeshCollider>();
        // Six scales, 1 to 6, of one mesh.
        for (int i = 0; i < 6; i++)
        {
            SceneObject crate = t.Object("crate" + i, new Vec3(i * 5, 0, 0));
            crate.Transform.LocalScale = Vec3.One * (1 + i);
            hulls.Add(crate.Add<MeshCollider>(m => m.Mesh = mesh));
        }
        float sum = 0;
        // The first pass may build and allocate; only the second is measured.
        foreach (MeshCollider hull in hulls) sum += hull.Bounds.Max.Y;
        // The counter covers this thread alone, so work on other threads does not disturb it.
        // Looping over a List allocates nothing either, which keeps the measured part down to the
        // bounds.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (MeshCollider hull in hulls) sum -= hull.Bounds.Max.Y;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The second pass subtracts what the first added, so a sum of 0 also shows that both read
        // the same bounds.
        Assert.Equal(0, sum, 3);
    }
}
