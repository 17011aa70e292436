/*
 * Checks how static props are merged into shared meshes and when those merges are rebuilt. Each
 * test places props with the Prop helper, calls Statics.Update on the engine's RenderWorld and
 * inspects the resulting batches. Changes to a prop or its parent are seen at the next Update, so
 * every change is followed by one before the asserts. The tests cover what may join a merge, what
 * keeps merges apart, the order of vertices inside one, and how much memory a rebuild allocates.
 */
using System.Runtime.CompilerServices;
using Arcstar.Platform.Rendering;

namespace Arcstar.Platform.Tests.Rendering;

public class StaticBatchTests
{
    /// <summary>
    /// Places a unit box that is static unless told otherwise. Tests change its mesh, colour or
    /// shadow flag before the first Update, so the merge is built from the final values.
    /// </summary>
    private static MeshRenderer Prop(TestEngine t, Vec3 at, bool isStatic = true)
    {
        SceneObject o = t.Create("prop");
        o.Transform.LocalPosition = at;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box;
        r.Static = isStatic;
        return r;
    }

    [Fact]
    public void Static_props_merge_into_one_draw_and_a_moved_one_leaves_it()
    {
        using var t = new TestEngine();
        RenderWorld world = t.Engine.GetSystem<RenderWorld>();
        MeshRenderer a = Prop(t, Vec3.Zero), b = Prop(t, new Vec3(2, 0, 0)), c = Prop(t, new Vec3(4, 0, 0));
        MeshRenderer moving = Prop(t, new Vec3(6, 0, 0), isStatic: false);
        MeshRenderer glass = Prop(t, new Vec3(8, 0, 0));
        // Half transparent, so it stays out of the merge although it is static.
        glass.Color = new Rgba(1, 1, 1, 0.5f);
        world.Statics.Update(world);
        StaticBatch batch = Assert.Single(world.Statics.Batches);
        Assert.Equal(3 * Primitives.Box.VertexCount, batch.Mesh.VertexCount);
        Assert.True(a.InBatch && b.InBatch && c.InBatch);
        Assert.False(moving.InBatch || glass.InBatch);
        // The last merged box is centred at x = 4 and reaches 4.5. Bounds that included the moving
        // box or the glass would go past 6.
        Assert.Equal(4.5f, batch.Bounds.Max.X, 4);

        b.Transform.LocalPosition = new Vec3(2, 1, 0);
        world.Statics.Update(world);
        // A static prop that moves is dropped from the merge and not merged again at its new
        // place, which leaves the boxes of a and c.
        Assert.False(b.InBatch);
        Assert.Equal(2 * Primitives.Box.VertexCount, world.Statics.Batches[0].Mesh.VertexCount);

        c.Enabled = false;
        world.Statics.Update(world);
        Assert.Equal(Primitives.Box.VertexCount, world.Statics.Batches[0].Mesh.VertexCount);
        int generation = world.Statics.Generation;
        world.Statics.Update(world);
        // An Update with nothing changed must leave Generation alone, so an unchanged number means
        // that the batches are unchanged too.
        Assert.Equal(generation, world.Statics.Generation);
    }

    [Fact]
    public void Casters_and_non_casters_are_merged_apart()
    {
        using var t = new TestEngine();
        RenderWorld world = t.Engine.GetSystem<RenderWorld>();
        Prop(t, Vec3.Zero);
        // The two boxes are close together and alike, so the shadow flag is what separates them
        // into two batches.
        Prop(t, Vec3.One).CastShadows = false;
        world.Statics.Update(world);
        Assert.Equal(2, world.Statics.Batches.Count);
        Assert.Single(world.Statics.Batches, x => x.CastShadows);
    }

    [Fact]
    public void A_stage_shown_or_hidden_rebuilds_its_own_merge_and_leaves_the_others()
    {
        using var t = new TestEngine();
        RenderWorld world = t.Engine.GetSystem<RenderWorld>();
        SceneObject stage1 = t.Create("Stage1"), stage2 = t.Create("Stage2");
        // Both stages hold props at the same positions, so it is the stage they belong to, not
        // their place, that splits them into two merges.
        foreach (SceneObject stage in new[] { stage1, stage2 })
            for (int i = 0; i < 2; i++)
                Prop(t, new Vec3(i * 2, 0, 0)).Transform.SetParent(stage.Transform, keepWorld: false);
        world.Statics.Update(world);
        Assert.Equal(2, world.Statics.Batches.Count);
        Mesh first = world.Statics.Batches[0].Mesh;

        stage2.SetActive(false);
        world.Statics.Update(world);
        // The same Mesh object, not an equal one, proves that the first stage's merge was kept and
        // not rebuilt.
        Assert.Same(first, Assert.Single(world.Statics.Batches).Mesh);

        stage2.SetActive(true);
        world.Statics.Update(world);
        Assert.Equal(2, world.Statics.Batches.Count);
        Assert.Same(first, world.Statics.Batches[0].Mesh);
        Assert.Equal(4, world.Statics.MemberCount);
    }

    [Fact]
    public void A_stage_shown_again_allocates_little_beyond_its_merged_mesh()
    {
        // Shown in the middle of play, a stage's merge of thousands of vertices is rebuilt within one frame: what that
        // frame allocates should be the merged mesh itself, not the lists that grew to build it.
        using var t = new TestEngine();
        RenderWorld world = t.Engine.GetSystem<RenderWorld>();
        SceneObject stage = t.Create("Stage2");
        // A grid of 20 by 10 boxes, 2 units apart, reaching x = 38 and z = 18.
        for (int i = 0; i < 200; i++)
            Prop(t, new Vec3(i % 20 * 2, 0, i / 20 * 2)).Transform.SetParent(stage.Transform, keepWorld: false);
        // The merge is built and hidden once before measuring, so working lists that Update keeps
        // have already grown to their size and one-time costs are not counted.
        world.Statics.Update(world);
        stage.SetActive(false);
        world.Statics.Update(world);

        stage.SetActive(true);
        // This counter covers the current thread alone, so allocations by other threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Statics.Update(world);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        long meshBytes = 0;
        int vertices = 0;
        foreach (StaticBatch b in world.Statics.Batches)
        {
            Mesh merged = b.Mesh;
            vertices += merged.VertexCount;
            // The size of the arrays in a merged mesh: a position and a normal, a texture
            // coordinate and, if present, a colour for each vertex, plus 2 bytes per index.
            meshBytes += merged.VertexCount * (2L * Unsafe.SizeOf<Vec3>() + Unsafe.SizeOf<Vec2>() + (merged.Colors is null ? 0 : Unsafe.SizeOf<Rgba>()))
                + merged.Indices.Length * sizeof(ushort);
        }
        // Makes sure that all 200 boxes were merged, since a merge that lost some would pass the
        // memory check too easily.
        Assert.Equal(200 * Primitives.Box.VertexCount, vertices);
        // The 32 KiB cover small objects and array headers. Lists growing anew to hold the
        // vertices would go well beyond that.
        Assert.True(allocated < meshBytes + 32 * 1024, $"{allocated} bytes allocated to rebuild a merge of {meshBytes} bytes");
    }

    [Fact]
    public void Props_far_apart_merge_apart_and_each_merge_draws_the_tall_first_and_the_ground_last()
    {
        // Squares of ground merged apart can be culled apart; inside a merge the covered ground layers come last, so
        // that they fail the depth test instead of being shaded under what stands on them.
        using var t = new TestEngine();
        RenderWorld world = t.Engine.GetSystem<RenderWorld>();
        MeshRenderer low = Prop(t, new Vec3(1, 0.5f, 1));
        // Added after the low box but twice as tall, with its top at 2 instead of 1, so coming
        // first in the merge shows sorting by height and not by order of creation.
        MeshRenderer tall = Prop(t, new Vec3(2, 1, 2));
        tall.Transform.LocalScale = new Vec3(1, 2, 1);
        MeshRenderer ground = Prop(t, new Vec3(0, 0, 0));
        ground.Mesh = Primitives.Plane;
        // Three cells away in x, so it must end up in a batch of its own.
        MeshRenderer far = Prop(t, new Vec3(3 * StaticBatches.CellSize, 0.5f, 0));
        world.Statics.Update(world);

        Assert.Equal(2, world.Statics.Batches.Count);
        StaticBatch near = Assert.Single(world.Statics.Batches, b => b.Bounds.Max.X < StaticBatches.CellSize);
        Assert.Equal(2 * Primitives.Box.VertexCount + Primitives.Plane.VertexCount, near.Mesh.VertexCount);
        ReadOnlySpan<Vec3> v = near.Mesh.Positions;
        // The first box's worth of vertices reaches y = 2, which only the tall box does. The last
        // vertices, as many as the plane has, all lie at y = 0.
        Assert.Equal(2f, v[..Primitives.Box.VertexCount].ToArray().Max(p => p.Y), 3);
        Assert.All(v[^Primitives.Plane.VertexCount..].ToArray(), p => Assert.Equal(0f, p.Y, 3));
        Assert.True(far.InBatch && low.InBatch);
        Assert.False(near.IsFlat);
    }

    [Fact]
    public void A_merge_of_ground_alone_is_flat()
    {
        using var t = new TestEngine();
        RenderWorld world = t.Engine.GetSystem<RenderWorld>();
        MeshRenderer ground = Prop(t, Vec3.Zero);
        ground.Mesh = Primitives.Plane;
        // Without shadows the ground goes into a different batch from the box, which would
        // otherwise join it and make the merge not flat.
        ground.CastShadows = false;
        Prop(t, Vec3.One);
        world.Statics.Update(world);
        Assert.Equal(2, world.Statics.Batches.Count);
        Assert.True(Assert.Single(world.Statics.Batches, b => !b.CastShadows).IsFlat);
        Assert.False(Assert.Single(world.Statics.Batches, b => b.CastShadows).IsFlat);
    }
}
