namespace Arcstar.Platform.Navigation;

public sealed partial class GridGraph
{
    private readonly List<IObstacle> _obstacles = [];

    /// <summary>
    /// Lays the grid out from the current settings and marks every cell in which a walking figure would touch an
    /// obstacle. The figure is a vertical capsule of <see cref="AgentRadius"/> standing on the cell's middle, from
    /// <see cref="StepHeight"/> to <see cref="AgentHeight"/> above the floor. Throws when a setting is out of range,
    /// naming the object and the setting; the graph then keeps the grid of its last good scan.
    /// </summary>
    public void Scan()
    {
        _scanFailed = false;
        ValidateSettings();
        _cell = CellSize;
        _width = Width;
        _depth = Depth;
        _origin = new Vec3(Center.X - _width * _cell * 0.5f, Center.Y, Center.Z - _depth * _cell * 0.5f);
        int cells = _width * _depth;
        if (_blocked.Length != cells)
        {
            _blocked = new bool[cells];
            ResizeSearch(cells);
        }
        else
        {
            Array.Clear(_blocked);
        }

        _obstacles.Clear();
        foreach (IObstacleSource source in ObstacleSources)
            source.Collect(Scene, _obstacles);
        try
        {
            foreach (IObstacle o in _obstacles)
                if (Counts(o))
                    Mark(o);
        }
        finally
        {
            // The sources may reuse what they handed out; nothing of a scan is kept.
            _obstacles.Clear();
        }

        int blocked = 0;
        foreach (bool b in _blocked)
            if (b) blocked++;
        BlockedCellCount = blocked;
        LabelRegions();
        IsScanned = true;
        Version++;
    }

    /// <summary>
    /// Numbers the regions of free cells that can reach each other (0 for blocked cells), so that a plan towards a
    /// walled-off goal heads straight for the nearest cell it can reach instead of searching its whole region first.
    /// A diagonal move needs both cells beside it free, so side-by-side neighbours alone decide the regions.
    /// </summary>
    private void LabelRegions()
    {
        Array.Clear(_region);
        int label = 0;
        for (int seed = 0; seed < _region.Length; seed++)
        {
            if (_blocked[seed] || _region[seed] != 0) continue;
            label++;
            int head = 0, tail = 0;
            _queue[tail++] = seed;
            _region[seed] = label;
            while (head < tail)
            {
                int c = _queue[head++];
                int x = c % _width, z = c / _width;
                if (x > 0) Visit(c - 1);
                if (x < _width - 1) Visit(c + 1);
                if (z > 0) Visit(c - _width);
                if (z < _depth - 1) Visit(c + _width);
            }

            void Visit(int n)
            {
                if (_blocked[n] || _region[n] != 0) return;
                _region[n] = label;
                _queue[tail++] = n;
            }
        }
    }

    /// <summary>The graph's layer and tag settings; a walking figure's own colliders never block the grid it walks on.</summary>
    private bool Counts(IObstacle o)
    {
        SceneObject obj = o.Object;
        if (!obj.Exists()) return false;
        if (obj.Layer is < 0 or > 31 || (ObstacleLayers & (1 << obj.Layer)) == 0) return false;
        if (ObstacleTag.Length > 0 && !obj.CompareTag(ObstacleTag)) return false;
        return obj.GetComponentInParent<PathMover>() is null;
    }

    private void Mark(IObstacle o)
    {
        o.GetBounds(out Vec3 min, out Vec3 max);
        float r = AgentRadius;
        float bottom = _origin.Y + StepHeight, top = _origin.Y + AgentHeight;
        if (max.Y < bottom || min.Y > top) return;

        // The capsule's axis; a capsule shorter than its two caps shrinks to a sphere in the middle of the band.
        float yLo = bottom + r, yHi = top - r;
        if (yHi < yLo) yLo = yHi = (bottom + top) * 0.5f;

        // Only cells whose middles lie within the radius of the box can be touched.
        int x0 = Math.Max(0, (int)MathF.Ceiling((min.X - r - _origin.X) / _cell - 0.5f));
        int x1 = Math.Min(_width - 1, (int)MathF.Floor((max.X + r - _origin.X) / _cell - 0.5f));
        int z0 = Math.Max(0, (int)MathF.Ceiling((min.Z - r - _origin.Z) / _cell - 0.5f));
        int z1 = Math.Min(_depth - 1, (int)MathF.Floor((max.Z + r - _origin.Z) / _cell - 0.5f));
        for (int z = z0; z <= z1; z++)
        {
            float cz = _origin.Z + (z + 0.5f) * _cell;
            for (int x = x0; x <= x1; x++)
            {
                int i = z * _width + x;
                if (_blocked[i]) continue;
                float cx = _origin.X + (x + 0.5f) * _cell;
                if (Touches(o, cx, cz, yLo, yHi, r))
                    _blocked[i] = true;
            }
        }
    }

    /// <summary>
    /// Whether the obstacle comes within <paramref name="r"/> of the vertical segment at (x, z) from yLo to yHi.
    /// Alternating between the segment's point nearest the obstacle and the obstacle's point nearest that finds
    /// the closest pair of a convex shape in a step or two.
    /// </summary>
    private static bool Touches(IObstacle o, float x, float z, float yLo, float yHi, float r)
    {
        var p = new Vec3(x, (yLo + yHi) * 0.5f, z);
        float r2 = r * r;
        for (int i = 0; ; i++)
        {
            Vec3 q = o.ClosestPoint(p);
            if (Vec3.DistanceSquared(p, q) <= r2) return true;
            float y = Math.Clamp(q.Y, yLo, yHi);
            if (y == p.Y || i == 3) return false;
            p.Y = y;
        }
    }
}
