namespace Arcstar.Platform.Navigation;

public sealed partial class GridGraph
{
    private const float Diagonal = 1.41421356f;
    private const int Closed = -1;

    // A* state, kept between searches; a cell whose stamp is not the current search's has not been seen.
    private float[] _g = [];
    private float[] _f = [];
    private int[] _parent = [];
    private int[] _stamp = [];
    private int[] _heapPos = [];
    private int[] _heap = [];
    private int _heapCount;
    private int _searchId;
    private readonly int[] _neighbour = new int[8];
    private readonly List<int> _chain = [];
    private readonly List<Vec3> _points = [];

    private static readonly int[] StepX = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] StepZ = [0, 0, 1, -1, 1, -1, 1, -1];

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
        _f = new float[cells];
        _parent = new int[cells];
        _stamp = new int[cells];
        _heapPos = new int[cells];
        _heap = new int[cells];
        _searchId = 0;
    }

    private void SetNeighbourOffsets()
    {
        for (int k = 0; k < 8; k++)
            _neighbour[k] = StepZ[k] * _width + StepX[k];
    }

    /// <summary>A* from one free cell towards another; returns the goal, or the reached cell nearest to it.</summary>
    private int Search(int start, int goal)
    {
        if (++_searchId == int.MaxValue)
        {
            Array.Clear(_stamp);
            _searchId = 1;
        }
        int gx = goal % _width, gz = goal / _width;
        _heapCount = 0;
        Touch(start, 0, -1, Heuristic(start % _width, start / _width, gx, gz));

        int best = start;
        long bestDistance = long.MaxValue;
        while (_heapCount > 0)
        {
            int n = Pop();
            if (n == goal) return goal;
            int x = n % _width, z = n / _width;
            long dx = x - gx, dz = z - gz, d = dx * dx + dz * dz;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = n;
            }
            float gn = _g[n];
            for (int k = 0; k < 8; k++)
            {
                int nx = x + StepX[k], nz = z + StepZ[k];
                if ((uint)nx >= (uint)_width || (uint)nz >= (uint)_depth) continue;
                int m = n + _neighbour[k];
                if (_blocked[m]) continue;
                float cost = 1f;
                if (k >= 4)
                {
                    if (_blocked[z * _width + nx] || _blocked[nz * _width + x]) continue;
                    cost = Diagonal;
                }
                float g = gn + cost;
                if (_stamp[m] != _searchId)
                {
                    Touch(m, g, n, g + Heuristic(nx, nz, gx, gz));
                }
                else if (_heapPos[m] != Closed && g < _g[m] - 1e-5f)
                {
                    _f[m] -= _g[m] - g;
                    _g[m] = g;
                    _parent[m] = n;
                    SiftUp(_heapPos[m]);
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

    private void Touch(int cell, float g, int parent, float f)
    {
        _stamp[cell] = _searchId;
        _g[cell] = g;
        _f[cell] = f;
        _parent[cell] = parent;
        _heap[_heapCount] = cell;
        _heapPos[cell] = _heapCount;
        SiftUp(_heapCount++);
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapPos[top] = Closed;
        int last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            _heap[0] = last;
            _heapPos[last] = 0;
            SiftDown(0);
        }
        return top;
    }

    // Lower f first; among equals the deeper cell, which heads for the goal instead of widening the front.
    private bool Before(int a, int b) => _f[a] < _f[b] || (_f[a] == _f[b] && _g[a] > _g[b]);

    private void SiftUp(int i)
    {
        int cell = _heap[i];
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            int other = _heap[up];
            if (!Before(cell, other)) break;
            _heap[i] = other;
            _heapPos[other] = i;
            i = up;
        }
        _heap[i] = cell;
        _heapPos[cell] = i;
    }

    private void SiftDown(int i)
    {
        int cell = _heap[i];
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && Before(_heap[child + 1], _heap[child])) child++;
            int other = _heap[child];
            if (!Before(other, cell)) break;
            _heap[i] = other;
            _heapPos[other] = i;
            i = child;
        }
        _heap[i] = cell;
        _heapPos[cell] = i;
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
