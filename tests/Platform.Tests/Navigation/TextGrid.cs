using Arcstar.Platform.Navigation;

namespace Arcstar.Platform.Tests.Navigation;

/// <summary>
/// A small grid drawn as text, one line per row of cells (the first line is z = 0), cells 1 unit wide with the
/// grid's corner at the world origin. '#' is a one-cell box; 'S' the start and 'G' the goal; 'X' a start and 'g' a
/// goal inside a box; 'E' where a path that cannot reach the goal is to end.
/// </summary>
public sealed class TextGrid
{
    public TextGrid(string drawing)
    {
        Rows = drawing.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Width = Rows[0].Length;
        Depth = Rows.Length;
    }

    public string[] Rows { get; }
    public int Width { get; }
    public int Depth { get; }

    public char At(int x, int z) => Rows[z][x];

    public bool Blocked(int x, int z) => At(x, z) is '#' or 'X' or 'g';

    public static Vec3 Middle(int x, int z) => new(x + 0.5f, 0, z + 0.5f);

    public Vec3? Find(params char[] marks)
    {
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
                if (Array.IndexOf(marks, At(x, z)) >= 0)
                    return Middle(x, z);
        return null;
    }

    /// <summary>A graph over the drawing with a box on every blocked cell, scanned.</summary>
    public GridGraph Build(TestEngine t, float agentRadius = 0.1f)
    {
        GridGraph graph = t.Create("grid").AddComponent<GridGraph>();
        graph.CellSize = 1;
        graph.Width = Width;
        graph.Depth = Depth;
        graph.Center = new Vec3(Width * 0.5f, 0, Depth * 0.5f);
        graph.AgentRadius = agentRadius;
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
                if (Blocked(x, z))
                {
                    SceneObject box = t.Create($"box {x},{z}");
                    box.Transform.Position = Middle(x, z) + new Vec3(0, 1, 0);
                    box.AddComponent<TestBox>().Size = new Vec3(1, 2, 1);
                }
        graph.Scan();
        return graph;
    }

    /// <summary>True when the segment comes within a hair of a blocked cell, a cell corner included.</summary>
    public bool Touches(Vec3 a, Vec3 b)
    {
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
                if (Blocked(x, z) && SegmentMeetsBox(a.X, a.Z, b.X, b.Z, x - 1e-3f, z - 1e-3f, x + 1 + 1e-3f, z + 1 + 1e-3f))
                    return true;
        return false;
    }

    // Clips the segment against the box's two slabs; it meets the box when something of it is left.
    private static bool SegmentMeetsBox(float ax, float az, float bx, float bz, float minX, float minZ, float maxX, float maxZ)
    {
        float t0 = 0, t1 = 1;
        return Clip(bx - ax, ax, minX, maxX, ref t0, ref t1) && Clip(bz - az, az, minZ, maxZ, ref t0, ref t1);
    }

    private static bool Clip(float d, float start, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-9f) return start >= min && start <= max;
        float ta = (min - start) / d, tb = (max - start) / d;
        if (ta > tb) (ta, tb) = (tb, ta);
        t0 = MathF.Max(t0, ta);
        t1 = MathF.Min(t1, tb);
        return t0 <= t1;
    }
}
