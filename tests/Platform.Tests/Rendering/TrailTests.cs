/*
 * Runs trail components in a headless test engine and checks the points they lay, the mesh they
 * build and the effect templates that use them. Each test moves an object a small way, steps the
 * engine once per move so the renderer can sample the new position, then reads the points or asks
 * for geometry. Points age in game time, so the number of steps matters as much as the distance
 * covered. The last test does the same with templates loaded from the game's own content.
 */
using Arcstar.Platform.Effects;
using Arcstar.Platform.Rendering;

namespace Arcstar.Platform.Tests.Rendering;

public class TrailTests
{
    /// <summary>
    /// Looks down from 30 units up. The trails of the geometry tests run along Z, so from here the
    /// ribbon shows its full width.
    /// </summary>
    private static readonly DrawView Above = new(new Vec3(0, 30, 0), Vec3.UnitX, Vec3.UnitZ, -Vec3.UnitY);

    /// <summary>
    /// The ribbon width is not set here, so tests that measure it rely on the component's default.
    /// </summary>
    private static TrailRenderer Trail(TestEngine t)
    {
        TrailRenderer trail = t.Create("trail").AddComponent<TrailRenderer>();
        trail.Lifetime = 0.5f;
        trail.MinVertexDistance = 0.2f;
        trail.Colors = [new Rgba(1, 1, 1, 1), new Rgba(1, 0, 0, 0)];
        return trail;
    }

    [Fact]
    public void A_moving_object_lays_points_that_fade_after_their_time()
    {
        using var t = new TestEngine();
        TrailRenderer trail = Trail(t);
        for (int i = 0; i < 30; i++)
        {
            trail.Transform.LocalPosition = new Vec3(0, 0, i * 0.1f);
            t.Step();
        }
        // About one point every 0.2 units of the 3 travelled in half a second.
        Assert.InRange(trail.PointCount, 12, 16);
        // Index 0 is the newest point. The object stopped at z = 2.9, and the head may lag behind
        // it by less than one vertex spacing.
        Assert.True(Vec3.Distance(trail.PointAt(0).Position, new Vec3(0, 0, 2.9f)) < trail.MinVertexDistance);
        t.StepSeconds(0.6);
        // Standing still, only the point where it stands is left, and nothing is drawn.
        Assert.True(trail.PointCount <= 1);
        Assert.Equal(0, trail.BuildGeometry(Above, new DynamicMesh(), t.Engine.Time.GameTime));
    }

    [Fact]
    public void The_ribbon_runs_from_the_head_colour_to_the_tail_colour()
    {
        using var t = new TestEngine();
        TrailRenderer trail = Trail(t);
        for (int i = 0; i < 20; i++)
        {
            trail.Transform.LocalPosition = new Vec3(0, 0, i * 0.1f);
            t.Step();
        }
        var mesh = new DynamicMesh();
        int vertices = trail.BuildGeometry(Above, mesh, t.Engine.Time.GameTime);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.True(vertices >= 2 * trail.PointCount);
        // Vertices run from head to tail, so the first has the head colour and the last the tail
        // colour.
        Rgba head = mesh.Vertices[0].Unpacked, tail = mesh.Vertices[vertices - 1].Unpacked;
        Assert.True(head.A > 0.99f && head.G > 0.99f);
        Assert.True(tail.A < head.A && tail.G < head.G);
        // The first two vertices are the two edges of the ribbon at its head, so their distance is
        // the start width, compared to three decimals.
        Assert.Equal(0.3f, Vec3.Distance(mesh.Vertices[0].Position, mesh.Vertices[1].Position), 3);
    }

    [Fact]
    public void A_jump_starts_the_trail_afresh()
    {
        using var t = new TestEngine();
        TrailRenderer trail = Trail(t);
        for (int i = 0; i < 5; i++)
        {
            trail.Transform.LocalPosition = new Vec3(0, 0, i * 0.3f);
            t.Step();
        }
        // The earlier moves were 0.3 units each, ending at z = 1.2. This one covers about 50 units
        // in a single step, which must drop the old points instead of drawing a ribbon across the
        // gap.
        trail.Transform.LocalPosition = new Vec3(50, 0, 0);
        t.Step();
        Assert.Equal(1, trail.PointCount);
    }

    [Fact]
    public void Every_trail_template_carries_a_trail_and_those_with_particles_shed_them_as_they_move()
    {
        using var t = new TestEngine(ContentFixture.Game);
        string[] names = ["Base", "Black", "Bubble", "Confetti", "Green", "Hearts", "Liquid", "Pink", "Rainbow", "Sacura", "Smoke", "Stars", "Fire_trail/Fire_1"];
        var looks = new HashSet<string>();
        foreach (string name in names)
        {
            SceneObject o = t.Scene.Instantiate(t.Engine.Content.LoadTemplate("VFX/Trails/" + name)!, Vec3.Zero, Quat.Identity);
            TrailRenderer trail = o.GetComponent<TrailRenderer>()!;
            // The set drops equal strings, so the final count matches the number of names just
            // when no two templates share sprite, blend, colours and start width together.
            looks.Add($"{trail.Sprite} {trail.Blend} {string.Join(",", trail.Colors)} {trail.StartWidth}");
            ParticleEffect[] shed = o.GetComponentsInChildren<ParticleEffect>();
            for (int i = 0; i < 20; i++)
            {
                o.Transform.LocalPosition = new Vec3(0, 0, i * 0.3f);
                t.Step();
            }
            Assert.True(trail.PointCount > 3, name);
            // A template without particle effects gives an empty array, which passes here.
            Assert.All(shed, e => Assert.True(e.ParticleCount > 0, $"{name}: {e.Object.Name} shed nothing"));
            t.Scene.Destroy(o);
        }
        Assert.Equal(names.Length, looks.Count);
    }
}
