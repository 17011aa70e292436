namespace Arcstar.Platform.Navigation;

public sealed partial class GridGraph
{
    private const float Diagonal = 1.41421356f;

    // A* state, kept between searches; a cell whose stamp is not the current search's has not been seen.
    private float[] _g = [];
    private int[] _parent = [];
    private int[] _stamp = [];
    private readonly OpenList _open = new();
    private int _searchId;
    // Regions of free cells that reach each other, and the flood's queue that numbers them.
    private int[] _region = [];
    private int[] _queue = [];
    private readonly List<int> _chain = new(512);
    private readonly List<Vec3> _points = new(512);

    /// <summary>
    /// Plans a path over the grid from <paramref name="from"/> to <paramref name="to"/> and writes its corners,
    /// at floor height, into <paramref name="corners"/> (cleared first): the first corner is <paramref name="from"/>
    /// itself, the last is <paramref name="to"/> when it can be reached and otherwise the middle of the reachable cell
    /// nearest to it. Moves go to the eight neighbouring cells, and a diagonal move needs both cells beside it free,
    /// so that no path cuts a blocked corner. With <paramref name="smooth"/> the cell path is pulled into straight runs
    /// wherever the way between two of its corners is clear. A start in a blocked cell, or off the grid, first steps
    /// to the nearest free cell. Allocates nothing once the grid and the lists have grown to size.
    /// </summary>
    public PathStatus FindPath(Vec3 from, Vec3 to, List<Vec3> corners, bool smooth = true)
    {
        corners.Clear();
        if (!EnsureScanned()) return PathStatus.Failed;
        from.Y = to.Y = _origin.Y;

        int start = CellIndex(from);
        bool stepOut = _blocked[start] || !Contains(from);
        if (_blocked[start]) start = NearestFreeCell(from);
        if (start < 0) return PathStatus.Failed;

        int goal = CellIndex(to);
        bool exact = !_blocked[goal] && Contains(to);
        if (_blocked[goal]) goal = Math.Max(NearestFreeCell(to), start);
        if (_region[goal] != _region[start])
        {
            goal = NearestInRegion(to, _region[start]);
            exact = false;
        }

        int end = Search(start, goal);
        bool complete = exact && end == goal;

        _chain.Clear();
        for (int c = end; c >= 0; c = _parent[c])
            _chain.Add(c);
        _points.Clear();
        _points.Add(from);
        for (int k = _chain.Count - 1; k >= 0; k--)
        {
            bool first = k == _chain.Count - 1, last = k == 0;
            // Inside its own cell the figure walks straight from where it stands and to where it is sent.
            if (first && !stepOut) continue;
            if (last && complete) continue;
            _points.Add(CellCenter(_chain[k]));
        }
        if (complete) _points.Add(to);
        if (_points.Count == 1) _points.Add(_points[0]);

        if (smooth) Smoothen(_points, stepOut ? 1 : 0, corners);
        else corners.AddRange(_points);
        return complete ? PathStatus.Complete : PathStatus.Partial;
    }

    private void ResizeSearch(int cells)
    {
        _g = new float[cells];
        _parent = new int[cells];
        _stamp = new int[cells];
        _open.Resize(cells);
        _region = new int[cells];
        _queue = new int[cells];
        _searchId = 0;
    }

    /// <summary>A* from one free cell towards another; returns the goal, or the reached cell nearest to it.</summary>
    private int Search(int start, int goal)
    {
        if (++_searchId == int.MaxValue)
        {
            Array.Clear(_stamp);
            _searchId = 1;
        }
        // Read once here, not through the graph at every step.
        bool[] blocked = _blocked;
        float[] cost = _g;
        int[] parent = _parent, stamp = _stamp;
        OpenList open = _open;
        int id = _searchId, w = _width, depth = _depth;
        int gx = goal % w, gz = goal / w;

        open.Clear();
        stamp[start] = id;
        cost[start] = 0;
        parent[start] = -1;
        open.Push(start, Heuristic(start % w, start / w, gx, gz), 0);

        int best = start;
        int bestDistance = int.MaxValue;
        while (open.Count > 0)
        {
            int n = open.Pop();
            if (n == goal) return goal;
            int x = n % w, z = n / w;
            int d = (x - gx) * (x - gx) + (z - gz) * (z - gz);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = n;
            }
            float gn = cost[n];
            bool west = x > 0 && !blocked[n - 1];
            bool east = x < w - 1 && !blocked[n + 1];
            bool south = z > 0 && !blocked[n - w];
            bool north = z < depth - 1 && !blocked[n + w];
            if (west) Relax(n - 1, x - 1, z, 1f);
            if (east) Relax(n + 1, x + 1, z, 1f);
            if (south) Relax(n - w, x, z - 1, 1f);
            if (north) Relax(n + w, x, z + 1, 1f);
            // A diagonal step needs both cells beside it free: no cutting past a blocked corner.
            if (west && south && !blocked[n - w - 1]) Relax(n - w - 1, x - 1, z - 1, Diagonal);
            if (east && south && !blocked[n - w + 1]) Relax(n - w + 1, x + 1, z - 1, Diagonal);
            if (west && north && !blocked[n + w - 1]) Relax(n + w - 1, x - 1, z + 1, Diagonal);
            if (east && north && !blocked[n + w + 1]) Relax(n + w + 1, x + 1, z + 1, Diagonal);

            void Relax(int m, int mx, int mz, float step)
            {
                float g = gn + step;
                if (stamp[m] != id)
                {
                    stamp[m] = id;
                    cost[m] = g;
                    parent[m] = n;
                    open.Push(m, g + Heuristic(mx, mz, gx, gz), g);
                }
                else if (g < cost[m] - 1e-5f && open.PositionOf(m) != OpenList.Gone)
                {
                    float h = Heuristic(mx, mz, gx, gz);
                    cost[m] = g;
                    parent[m] = n;
                    open.Lower(m, g + h, g);
                }
            }
        }
        return best;
    }

    /// <summary>Octile distance: the exact cost of the way across open ground.</summary>
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return dx > dz ? dx + (Diagonal - 1f) * dz : dz + (Diagonal - 1f) * dx;
    }

    /// <summary>The cell of a region whose middle is nearest to <paramref name="world"/>.</summary>
    private int NearestInRegion(Vec3 world, int region)
    {
        float u = (world.X - _origin.X) / _cell - 0.5f, v = (world.Z - _origin.Z) / _cell - 0.5f;
        int best = -1;
        float bestD = float.MaxValue;
        for (int z = 0; z < _depth; z++)
        {
            float dz = z - v, dz2 = dz * dz;
            if (dz2 >= bestD) continue;
            int row = z * _width;
            for (int x = 0; x < _width; x++)
            {
                if (_region[row + x] != region) continue;
                float dx = x - u, d = dx * dx + dz2;
                if (d < bestD)
                {
                    bestD = d;
                    best = row + x;
                }
            }
        }
        return best;
    }

    /// <summary>The free cell whose middle is nearest to <paramref name="world"/>, searched in growing rings; -1 if none.</summary>
    private int NearestFreeCell(Vec3 world)
    {
        float u = (world.X - _origin.X) / _cell, v = (world.Z - _origin.Z) / _cell;
        int c = CellIndex(world);
        int cx = c % _width, cz = c / _width;
        int best = -1;
        float bestD = float.MaxValue;
        int rings = Math.Max(_width, _depth);
        for (int r = 0; r <= rings; r++)
        {
            // Every middle on ring r is at least r - 0.5 cells from the point (or from its foot on the grid).
            float near = r - 0.5f;
            if (best >= 0 && near > 0 && near * near > bestD) break;
            for (int z = cz - r; z <= cz + r; z++)
            {
                if ((uint)z >= (uint)_depth) continue;
                bool edgeRow = z == cz - r || z == cz + r;
                int stepX = edgeRow ? 1 : 2 * r;
                for (int x = cx - r; x <= cx + r; x += Math.Max(1, stepX))
                {
                    if ((uint)x >= (uint)_width) continue;
                    int i = z * _width + x;
                    if (_blocked[i]) continue;
                    float du = x + 0.5f - u, dv = z + 0.5f - v, d = du * du + dv * dv;
                    if (d < bestD)
                    {
                        bestD = d;
                        best = i;
                    }
                }
            }
        }
        return best;
    }
}
