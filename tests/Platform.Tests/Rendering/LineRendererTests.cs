/*
 * Checks how a LineRenderer turns a list of points into a ribbon of vertices and triangles in a
 * DynamicMesh. Line builds a three-point line on an object, BuildGeometry writes its mesh for the
 * fixed view Above, and the tests read positions, colours and texture coordinates back from that
 * mesh. The last test leaves the helper aside and resizes the point list of a bare renderer,
 * checking what survives and which indices are refused.
 */
using Arcstar.Platform.Rendering;

namespace Arcstar.Platform.Tests.Rendering;

public class LineRendererTests
{
    // Seen from straight above, a line along +z has its sides along ±x.
    private static readonly DrawView Above = new(new Vec3(0, 50, 2), Vec3.UnitX, Vec3.UnitZ, -Vec3.UnitY);

    /// <summary>
    /// The points lie at 0, 1 and 4 along z, so the middle one is at a quarter of the length, not
    /// half. Blending by point index instead of distance would give it half-way values and fail the
    /// tests.
    /// </summary>
    private static LineRenderer Line(TestEngine t, Vec3 at)
    {
        SceneObject o = t.Create("line");
        o.Transform.LocalPosition = at;
        LineRenderer l = o.AddComponent<LineRenderer>();
        l.SetPositions([Vec3.Zero, new Vec3(0, 0, 1), new Vec3(0, 0, 4)]);
        l.StartWidth = 0.2f;
        l.EndWidth = 0.6f;
        l.WidthMultiplier = 2f;
        l.StartColor = new Rgba(1, 0, 0, 0);
        l.EndColor = new Rgba(0, 0, 1, 1);
        return l;
    }

    [Fact]
    public void Each_point_gets_two_vertices_at_its_width_and_colour_along_the_length()
    {
        using var t = new TestEngine();
        LineRenderer l = Line(t, new Vec3(3, 0, 0));
        var mesh = new DynamicMesh();
        Assert.Equal(6, l.BuildGeometry(Above, mesh));
        ReadOnlySpan<DynamicVertex> v = mesh.Vertices;
        // Local points, moved by the object: widths 0.4, 0.6 and 1.2 (multiplied by 2) at 0, 1/4 and all of the length.
        float[] halves = [0.2f, 0.3f, 0.6f];
        float[] zs = [0, 1, 4];
        for (int i = 0; i < 3; i++)
        {
            Vec3 left = v[i * 2].Position, right = v[i * 2 + 1].Position;
            Assert.Equal(zs[i], (left.Z + right.Z) / 2, 4);
            Assert.Equal(3f, (left.X + right.X) / 2, 4);
            Assert.Equal(halves[i] * 2, Vec3.Distance(left, right), 3);
        }
        // Vertices come in pairs per point, so 0, 2 and 5 belong to the first, second and last
        // point. At a quarter of the way red has gone from 1 to 0.75 and alpha from 0 to 0.25.
        Rgba start = v[0].Unpacked, quarter = v[2].Unpacked, end = v[5].Unpacked;
        Assert.Equal(1f, start.R, 2);
        Assert.Equal(0f, start.A, 2);
        Assert.Equal(0.75f, quarter.R, 0.01f);
        Assert.Equal(0.25f, quarter.A, 0.01f);
        Assert.Equal(1f, end.B, 2);
        Assert.Equal(1f, end.A, 2);
        // Three points make two segments, and each takes two triangles of three indices: 2 * 2 * 3
        // = 12.
        Assert.Equal(12, mesh.IndexCount);
    }

    [Fact]
    public void World_space_points_ignore_the_object_and_dashes_repeat_by_distance()
    {
        using var t = new TestEngine();
        LineRenderer l = Line(t, new Vec3(3, 0, 0));
        l.UseWorldSpace = true;
        l.Style = LineStyle.Dashed;
        l.DashLength = 0.5f;
        var mesh = new DynamicMesh();
        l.BuildGeometry(Above, mesh);
        // The object stands at x = 3, so a centre at x = 0 shows that its transform was left out.
        Assert.Equal(0f, (mesh.Vertices[4].Position.X + mesh.Vertices[5].Position.X) / 2, 4);
        Assert.Equal(2f, mesh.Vertices[2].Uv.X, 4); // 1 unit along at 0.5 a dash
        Assert.Equal(8f, mesh.Vertices[4].Uv.X, 4);
    }

    [Fact]
    public void The_point_count_grows_and_shrinks_and_guards_its_indices()
    {
        using var t = new TestEngine();
        LineRenderer l = t.Create("l").AddComponent<LineRenderer>();
        Assert.False(l.CastShadows);
        l.PositionCount = 2;
        l.SetPosition(1, Vec3.One);
        l.PositionCount = 5;
        Assert.Equal(Vec3.One, l.GetPosition(1));
        // Slots gained by growing start at zero, while the point set before the growth keeps its
        // value.
        Assert.Equal(Vec3.Zero, l.GetPosition(4));
        l.PositionCount = 1;
        Assert.Throws<ArgumentOutOfRangeException>(() => l.SetPosition(1, Vec3.Zero));
        // One point has no segment to draw, so no vertices are written.
        Assert.Equal(0, l.BuildGeometry(Above, new DynamicMesh()));
    }
}
