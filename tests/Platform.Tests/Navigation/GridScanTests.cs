/*
 * Checks which cells GridGraph.Scan blocks, when its settings take effect and how it refuses bad
 * ones. The tests share one small graph, place obstacles by hand, scan, and compare the result
 * with a drawing of '#' and '.' or with the count of blocked cells. Settings and obstacles are
 * read by the scan, so both must be in place before it. Each successful scan raises Version by
 * one, while a refused scan leaves the last grid usable.
 */
using Arcstar.Platform.Navigation;

namespace Arcstar.Platform.Tests.Navigation;

public class GridScanTests
{
    /// <summary>A 6 × 6 grid of half-unit cells over x and z from 0 to 3, floor at y 0, figure radius 0.3.</summary>
    private static GridGraph SmallGraph(TestEngine t)
    {
        GridGraph g = t.Create("grid").AddComponent<GridGraph>();
        g.CellSize = 0.5f;
        g.Width = 6;
        g.Depth = 6;
        // Center is the middle of the grid: 6 cells of 0.5 are 3 units wide, so 1.5 puts the
        // corner at the origin and the middle of cell (0, 0) at 0.25.
        g.Center = new Vec3(1.5f, 0, 1.5f);
        g.AgentRadius = 0.3f;
        return g;
    }

    /// <summary>
    /// With a parent given, the box becomes part of that object, which is how a case below gives a
    /// walking figure a body.
    /// </summary>
    private static TestBox Box(TestEngine t, Vec3 centre, Vec3 size, Transform? parent = null)
    {
        SceneObject o = t.Create("box", parent);
        o.Transform.Position = centre;
        TestBox b = o.AddComponent<TestBox>();
        b.Size = size;
        return b;
    }

    /// <summary>
    /// Draws the scanned grid with z = 0 as the first line and x running to the right. It takes the
    /// scanned size and not Width and Depth, which may have been changed since the scan.
    /// </summary>
    private static string Blocked(GridGraph g)
    {
        var rows = new List<string>();
        for (int z = 0; z < g.ScannedDepth; z++)
        {
            var row = new char[g.ScannedWidth];
            for (int x = 0; x < g.ScannedWidth; x++) row[x] = g.IsBlocked(x, z) ? '#' : '.';
            rows.Add(new string(row));
        }
        return string.Join("\n", rows);
    }

    // A box filling cell (2, 2) exactly, one unit tall.
    private static readonly Vec3 CellTwoTwo = new(1.25f, 0.5f, 1.25f);
    /// <summary>
    /// Cell (2, 2) runs from 1.0 to 1.5 on x and z, hence the middle at 1.25. The height of 1
    /// around y 0.5 stands the box on the floor.
    /// </summary>
    private static readonly Vec3 OneCell = new(0.5f, 1, 0.5f);

    /// <summary>
    /// In the first case the middles of the four cells beside the box are 0.25 from its faces,
    /// inside the radius of 0.3, and so are blocked. The middles of the diagonal cells are about
    /// 0.354 from its corners and stay free, which gives the plus shape of five cells. The low
    /// bench sits on the line between rows 2 and 3, 0.2 from the middle of each, so it blocks both.
    /// </summary>
    public static TheoryData<string, Action<TestEngine, GridGraph>, string> Cases => new()
    {
        {
            "the figure's radius blocks the cells beside a box, not those across its corners",
            (t, g) => Box(t, CellTwoTwo, OneCell),
            "......\n..#...\n.###..\n..#...\n......\n......"
        },
        {
            "the floor and flat things lower than the step do not block",
            (t, g) => { Box(t, new Vec3(1.5f, -0.5f, 1.5f), new Vec3(10, 1, 10)); Box(t, new Vec3(1.25f, 0.05f, 1.25f), new Vec3(0.5f, 0.1f, 0.5f)); },
            "......\n......\n......\n......\n......\n......"
        },
        {
            "something over the figure's head does not block; a low bench does",
            (t, g) => { Box(t, new Vec3(1.25f, 2.5f, 1.25f), new Vec3(3, 1, 3)); Box(t, new Vec3(0.25f, 0.3f, 1.5f), new Vec3(0.1f, 0.2f, 0.1f)); },
            "......\n......\n#.....\n#.....\n......\n......"
        },
        {
            "objects outside the layer mask are not obstacles",
            (t, g) => { g.ObstacleLayers = 1 << 4; Box(t, CellTwoTwo, OneCell).Object.Layer = 3; },
            "......\n......\n......\n......\n......\n......"
        },
        {
            "with a tag set, only objects with that tag are obstacles",
            (t, g) =>
            {
                // The untagged box in cell (2, 2) must be ignored. The tagged one is 0.1 wide, so
                // the middles of the cells next to it are 0.45 away and one cell alone is blocked.
                g.ObstacleTag = "StopFly";
                Box(t, CellTwoTwo, OneCell);
                Box(t, new Vec3(0.25f, 0.5f, 0.25f), new Vec3(0.1f, 1, 0.1f)).Object.Tag = "StopFly";
            },
            "#.....\n......\n......\n......\n......\n......"
        },
        {
            "a walking figure's own body is no obstacle, nor is an inactive one",
            (t, g) =>
            {
                // The PathMover is on the parent and the box on its child, so the scan has to look
                // up the hierarchy to see that the box belongs to a figure. Otherwise a figure
                // would block the cells it stands on.
                SceneObject figure = t.Create("figure");
                figure.AddComponent<PathMover>();
                Box(t, CellTwoTwo, OneCell, figure.Transform);
                Box(t, new Vec3(0.25f, 0.5f, 0.25f), OneCell).Object.SetActive(false);
            },
            "......\n......\n......\n......\n......\n......"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_scan_blocks_the_cells_where_a_figure_would_touch_an_obstacle(string name, Action<TestEngine, GridGraph> setUp, string expected)
    {
        using var t = new TestEngine();
        GridGraph g = SmallGraph(t);
        // The set-up comes before the scan because boxes, tags and layer masks changed afterwards
        // would not show in the grid.
        setUp(t, g);
        g.Scan();
        Assert.True(expected == Blocked(g), $"{name}:\n{Blocked(g)}");
    }

    [Fact]
    public void Solid_colliders_block_the_grid_and_triggers_do_not()
    {
        using var t = new TestEngine();
        GridGraph g = SmallGraph(t);
        SceneObject wall = t.Create("wall");
        wall.Transform.Position = CellTwoTwo;
        // A real collider of the same size and place as the TestBox in the first case must give
        // the same plus shape.
        wall.AddComponent<Arcstar.Platform.Physics.BoxCollider>().Size = OneCell;
        SceneObject volume = t.Create("volume");
        volume.Transform.Position = new Vec3(0.25f, 0.5f, 0.25f);
        Arcstar.Platform.Physics.BoxCollider trigger = volume.AddComponent<Arcstar.Platform.Physics.BoxCollider>();
        trigger.Size = OneCell;
        // The trigger fills cell (0, 0); if it counted as solid, the top left of the drawing would
        // be blocked.
        trigger.IsTrigger = true;
        g.Scan();
        Assert.Equal("......\n..#...\n.###..\n..#...\n......\n......", Blocked(g));
    }

    [Fact]
    public void Recentring_and_rescanning_moves_the_grid_and_sees_what_is_there()
    {
        using var t = new TestEngine();
        GridGraph g = SmallGraph(t);
        Box(t, new Vec3(11.25f, 0.5f, 1.25f), OneCell);
        g.Scan();
        // The grid ends at x 3, so the box at 11.25 blocks nothing yet.
        Assert.Equal((0, 1), (g.BlockedCellCount, g.Version));
        Assert.False(g.Contains(new Vec3(11.25f, 0, 1.25f)));

        // Settings wait for the scan: until then the grid stays where it was.
        g.Center = new Vec3(11.5f, 0, 1.5f);
        Assert.Equal(new Vec3(0.25f, 0, 0.25f), g.CellCenter(0, 0));
        g.Scan();
        Assert.Equal(2, g.Version);
        // The new grid starts at 11.5 - 1.5 = 10, so its first cell has its middle at 10.25 and
        // the box now fills cell (2, 2).
        Assert.Equal(new Vec3(10.25f, 0, 0.25f), g.CellCenter(0, 0));
        Assert.False(g.IsWalkable(new Vec3(11.25f, 5, 1.25f)));
        Assert.True(g.IsWalkable(new Vec3(10.25f, 0, 0.25f)));
        // This place was free in the old grid; it now lies outside, and a point off the grid is
        // not walkable.
        Assert.False(g.IsWalkable(new Vec3(1.25f, 0, 1.25f)));
        Assert.Equal(5, g.BlockedCellCount);
    }

    [Fact]
    public void A_graph_scans_itself_before_the_first_frame_and_agents_find_it()
    {
        using var t = new TestEngine();
        GridGraph g = SmallGraph(t);
        Box(t, CellTwoTwo, OneCell);
        // Find returns the graph before it has been scanned, so a caller that needs cells has to
        // look at IsScanned as well.
        Assert.Same(g, GridGraph.Find(t.Engine));
        Assert.False(g.IsScanned);
        t.Step();
        Assert.Equal((true, 5), (g.IsScanned, g.BlockedCellCount));
        g.Object.SetActive(false);
        // A graph on an inactive object is not found, even though it has been scanned.
        Assert.Null(GridGraph.Find(t.Engine));
    }

    /// <summary>
    /// Each case spoils one setting of a good graph and names the setting that the error message
    /// must contain.
    /// </summary>
    public static TheoryData<Action<GridGraph>, string> BadSettings => new()
    {
        { g => g.CellSize = 0, "CellSize" },
        { g => g.CellSize = float.NaN, "CellSize" },
        { g => g.Width = 0, "Width" },
        { g => g.Depth = GridGraph.MaxCellsPerSide + 1, "Depth" },
        { g => g.AgentRadius = -1, "AgentRadius" },
        { g => g.AgentHeight = 0.1f, "AgentHeight" },
        { g => g.Center = new Vec3(float.PositiveInfinity, 0, 0), "Center" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void A_setting_out_of_range_fails_the_scan_by_name_and_keeps_the_last_grid(Action<GridGraph> spoil, string setting)
    {
        using var t = new TestEngine();
        GridGraph g = SmallGraph(t);
        Box(t, CellTwoTwo, OneCell);
        // This good scan comes first so that there is a grid to keep when the next one is refused.
        g.Scan();
        spoil(g);
        var e = Assert.Throws<InvalidOperationException>(g.Scan);
        Assert.Contains("grid", e.Message, StringComparison.Ordinal);
        Assert.Contains(setting, e.Message, StringComparison.Ordinal);
        // Version 1, five blocked cells and width 6 are those of the first scan. In the case that
        // sets Width to 0 this shows that the refused value did not reach the scanned grid.
        Assert.Equal((1, 5, 6), (g.Version, g.BlockedCellCount, g.ScannedWidth));
        // The kept grid must still answer searches: the path from corner to corner goes round the
        // five blocked cells.
        Assert.Equal(PathStatus.Complete, g.FindPath(new Vec3(0.25f, 0, 0.25f), new Vec3(2.75f, 0, 2.75f), []));
    }
}
