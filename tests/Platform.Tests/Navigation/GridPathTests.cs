/*
 * Checks GridGraph.FindPath on small grids drawn as text. TextGrid puts a box on each blocked
 * cell, scans the graph and gives the places of the marked start, goal and expected end. Each
 * drawing is planned twice, once as the raw cell path and once smoothed, and both must agree on
 * the status and the two ends and keep clear of blocked cells. The clearance check uses TextGrid's
 * own geometry and not the graph, so an error in the graph's cells cannot hide itself.
 */
using Arcstar.Platform.Navigation;

namespace Arcstar.Platform.Tests.Navigation;

public class GridPathTests
{
    /// <summary>
    /// The length of a diagonal step between the middles of two cells 1 unit wide; a straight step
    /// is 1.
    /// </summary>
    private const float Root2 = 1.41421356f;

    /// <summary>
    /// Grid drawing, how the plan ends, the length of the shortest cell path (eight neighbours, no cut corners),
    /// and the corners of the smoothed path (0: not checked).
    /// </summary>
    public static TheoryData<string, string, PathStatus, float, int> Cases => new()
    {
        { "open ground is one straight run", "S....G", PathStatus.Complete, 5, 2 },
        {
            "through the gap in a wall",
            """
            S..#...
            ...#...
            .......
            ...#...
            ...#..G
            """,
            PathStatus.Complete, 2 + 4 * Root2, 3
        },
        {
            "around the end of a wall",
            """
            S.....
            ####..
            ......
            G.....
            """,
            PathStatus.Complete, 6 + 4 + (Root2 - 1), 0
        },
        {
            "no squeezing diagonally past a blocked corner",
            """
            S.
            #G
            """,
            PathStatus.Complete, 2, 3
        },
        {
            "no squeezing between two diagonal blocks",
            """
            S...
            ..#.
            .#..
            ...G
            """,
            PathStatus.Complete, 6, 3
        },
        {
            "a walled-in goal: the nearest reachable cell",
            """
            S....###
            ....E#G#
            .....###
            """,
            PathStatus.Partial, 3 + Root2, 2
        },
        {
            "a goal inside a box: the nearest free cell",
            """
            S.....E
            .....##
            ....##g
            """,
            PathStatus.Partial, 6, 2
        },
        {
            "two blocks meeting at a corner seal the way",
            """
            SE#.
            ##..
            ...G
            """,
            PathStatus.Partial, 1, 2
        },
        {
            "a start inside a box steps out to the nearest free cell first",
            """
            X#....
            .#....
            .#...G
            ......
            """,
            PathStatus.Complete, 1 + 2 + 1 + 1 + 3 + (Root2 - 1), 0
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Paths_keep_clear_of_blocked_cells_and_are_shortest(string name, string drawing, PathStatus status, float cellPathLength, int smoothCorners)
    {
        var grid = new TextGrid(drawing);
        using var t = new TestEngine();
        GridGraph graph = grid.Build(t);
        // A start is drawn as 'S' or, inside a box, as 'X'; a goal likewise as 'G' or 'g'. A
        // drawing needs one of each, or taking the value here throws.
        Vec3 start = grid.Find('S', 'X')!.Value, goal = grid.Find('G', 'g')!.Value;
        // A drawing has an 'E' when the goal cannot be reached; without one the path must end at
        // the goal.
        Vec3 end = grid.Find('E') ?? goal;
        bool startsInside = grid.Find('X') is not null;

        var raw = new List<Vec3>();
        Assert.Equal(status, graph.FindPath(start, goal, raw, smooth: false));
        var smooth = new List<Vec3>();
        Assert.Equal(status, graph.FindPath(start, goal, smooth));

        foreach (List<Vec3> path in new[] { raw, smooth })
        {
            Assert.True(path[0] == start, $"{name}: starts at {path[0]}");
            Assert.True(path[^1] == end, $"{name}: ends at {path[^1]}, not {end}");
            // A start inside a box makes the first segment touch that box whatever the path does,
            // so the check begins with the second segment.
            for (int i = startsInside ? 1 : 0; i < path.Count - 1; i++)
                Assert.False(grid.Touches(path[i], path[i + 1]), $"{name}: {path[i]} to {path[i + 1]} touches a blocked cell");
        }
        for (int i = 0; i < raw.Count - 1; i++)
        {
            Vec3 step = raw[i + 1] - raw[i];
            // In the raw path consecutive points are neighbouring cells, so a step is at most 1 on
            // each axis. Smoothed paths are exempt, as they join cells far apart.
            Assert.True(MathF.Abs(step.X) <= 1.0001f && MathF.Abs(step.Z) <= 1.0001f, $"{name}: the cell path jumps {step}");
        }
        // Round the end of the wall, for example: 4 steps right, 2 down past the wall, 1 diagonal
        // and 3 left make 9 + 1.414. The diagonal at the wall's end is not allowed because it
        // would cut a blocked corner. In the two-by-two drawing the same rule gives 2 and not
        // 1.414.
        Assert.Equal(cellPathLength, Length(raw), 3);
        Assert.True(Length(smooth) <= Length(raw) + 1e-4f, $"{name}: smoothing made the path longer");
        // The count includes both ends, so 2 is a single straight line and 3 a path with one turn.
        if (smoothCorners > 0)
            Assert.Equal(smoothCorners, smooth.Count);
    }

    [Fact]
    public void Smoothing_pulls_a_detour_into_straight_runs_that_keep_the_wall_clear()
    {
        var grid = new TextGrid("""
            S.........
            ..........
            ....#.....
            ....#.....
            ....#....G
            """);
        using var t = new TestEngine();
        GridGraph graph = grid.Build(t);
        var path = new List<Vec3>();
        graph.FindPath(new Vec3(0.5f, 0, 0.5f), new Vec3(9.5f, 0, 4.5f), path);
        // From the start over the top of the wall and down: one turn, at the wall's end.
        Assert.Equal(3, path.Count);
        // The wall's top cell is in row 2, so row 1 is the closest free row above it. The x range
        // takes in the wall's column, from 4 to 5, and one cell past it.
        Assert.Equal(1, graph.CellOf(path[1]).Z);
        Assert.InRange(path[1].X, 4f, 6f);
    }

    [Fact]
    public void Points_off_the_grid_are_brought_to_its_edge()
    {
        var grid = new TextGrid("""
            S...
            ....
            """);
        using var t = new TestEngine();
        GridGraph graph = grid.Build(t);
        var path = new List<Vec3>();
        // The goal is off the grid, so the plan is Partial even though nothing blocks the way.
        Assert.Equal(PathStatus.Partial, graph.FindPath(new Vec3(-3, 0, 0.5f), new Vec3(10, 0, 1.5f), path));
        // The path keeps the real start outside the grid, then enters at the closest cell, (0, 0),
        // and ends in (3, 1), the closest to the goal.
        Assert.Equal(new Vec3(-3, 0, 0.5f), path[0]);
        Assert.Equal(TextGrid.Middle(0, 0), path[1]);
        Assert.Equal(TextGrid.Middle(3, 1), path[^1]);
    }

    [Fact]
    public void A_grid_with_no_free_cell_gives_no_path()
    {
        var grid = new TextGrid("""
            X#
            ##
            """);
        using var t = new TestEngine();
        GridGraph graph = grid.Build(t);
        // The list starts with a point in it, to show that a failed search empties it and leaves
        // no old path behind for the caller to walk.
        var path = new List<Vec3> { Vec3.One };
        Assert.Equal(PathStatus.Failed, graph.FindPath(TextGrid.Middle(0, 0), TextGrid.Middle(1, 1), path));
        Assert.Empty(path);
    }

    /// <summary>
    /// Adds up the distances between consecutive points; a path of one point or none has length 0.
    /// </summary>
    private static float Length(List<Vec3> path)
    {
        float sum = 0;
        for (int i = 0; i < path.Count - 1; i++) sum += Vec3.Distance(path[i], path[i + 1]);
        return sum;
    }
}
