namespace Arcstar.Platform.Navigation;

public sealed partial class GridGraph
{
    /// <summary>
    /// Pulls a cell path into straight runs: from each kept corner it goes on along the path as far as the way stays
    /// in clear sight, and keeps the last corner it can see. Corners up to <paramref name="fixedLead"/> are kept as
    /// they are (the step out of a blocked cell is walked as planned).
    /// </summary>
    private void Smoothen(List<Vec3> points, int fixedLead, List<Vec3> into)
    {
        for (int k = 0; k <= fixedLead && k < points.Count; k++)
            into.Add(points[k]);
        int i = fixedLead;
        while (i < points.Count - 1)
        {
            int j = i + 1;
            while (j + 1 < points.Count && IsClearLine(points[i], points[j + 1]))
                j++;
            into.Add(points[j]);
            i = j;
        }
    }

    /// <summary>
    /// Whether a figure can walk the straight line between two points over the grid: every cell the line crosses is
    /// free, and where it passes exactly through a cell corner both cells beside the corner are free too.
    /// </summary>
    internal bool IsClearLine(Vec3 a, Vec3 b)
    {
        if (!IsScanned || !Contains(a) || !Contains(b)) return false;
        float u0 = (a.X - _origin.X) / _cell, v0 = (a.Z - _origin.Z) / _cell;
        float u1 = (b.X - _origin.X) / _cell, v1 = (b.Z - _origin.Z) / _cell;
        int x = (int)MathF.Floor(u0), z = (int)MathF.Floor(v0);
        int xEnd = (int)MathF.Floor(u1), zEnd = (int)MathF.Floor(v1);
        if (IsBlocked(x, z)) return false;

        float du = u1 - u0, dv = v1 - v0;
        int sx = Math.Sign(du), sz = Math.Sign(dv);
        // Line parameter at which the next vertical (x) and horizontal (z) cell border is crossed.
        float tDeltaX = sx != 0 ? 1f / MathF.Abs(du) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? 1f / MathF.Abs(dv) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (x + 1 - u0) / du : sx < 0 ? (u0 - x) / -du : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (z + 1 - v0) / dv : sz < 0 ? (v0 - z) / -dv : float.PositiveInfinity;

        int budget = Math.Abs(xEnd - x) + Math.Abs(zEnd - z);
        while ((x != xEnd || z != zEnd) && budget-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                if (IsBlocked(x + sx, z) || IsBlocked(x, z + sz)) return false;
                x += sx;
                z += sz;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                budget--;
            }
            else if (tMaxX < tMaxZ)
            {
                x += sx;
                tMaxX += tDeltaX;
            }
            else
            {
                z += sz;
                tMaxZ += tDeltaZ;
            }
            if ((uint)x >= (uint)_width || (uint)z >= (uint)_depth || _blocked[z * _width + x]) return false;
        }
        return true;
    }
}
