namespace Arcstar.Platform.UI;

/// <summary>Signed distances to simple shapes (negative inside), the building blocks of the sprites made in code.</summary>
internal static class Sdf
{
    public static float Circle(Vec2 p, Vec2 c, float r) => Vec2.Distance(p, c) - r;

    /// <summary>A box with rounded corners: centre, half size, corner radius.</summary>
    public static float Box(Vec2 p, Vec2 c, Vec2 half, float radius)
    {
        Vec2 q = Vec2.Abs(p - c) - half + new Vec2(radius);
        return Vec2.Max(q, Vec2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>A capsule along the segment from a to b.</summary>
    public static float Segment(Vec2 p, Vec2 a, Vec2 b, float r)
    {
        Vec2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vec2.Dot(pa, ba) / Math.Max(1e-9f, Vec2.Dot(ba, ba)), 0, 1);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>A polyline of capsules.</summary>
    public static float Path(Vec2 p, float r, params Vec2[] points)
    {
        float d = float.MaxValue;
        for (int i = 0; i + 1 < points.Length; i++)
            d = MathF.Min(d, Segment(p, points[i], points[i + 1], r));
        return d;
    }

    /// <summary>A convex polygon given counter-clockwise (exact inside, close enough near the edges outside).</summary>
    public static float Convex(Vec2 p, params Vec2[] points)
    {
        float d = float.MinValue;
        for (int i = 0; i < points.Length; i++)
        {
            Vec2 a = points[i], b = points[(i + 1) % points.Length];
            Vec2 e = Vec2.Normalize(b - a);
            var outward = new Vec2(e.Y, -e.X);
            d = MathF.Max(d, Vec2.Dot(p - a, outward));
        }
        return d;
    }

    /// <summary>A five-pointed star with its first point up; <paramref name="inner"/> is the inner radius as a fraction of the outer.</summary>
    public static float Star(Vec2 p, Vec2 c, float r, float inner)
    {
        Vec2 q = p - c;
        const int n = 5;
        float sector = MathF.PI * 2 / n;
        // Fold into the half sector around the upward point.
        float a = MathF.Atan2(q.X, q.Y);
        a = ((a % sector) + sector) % sector;
        if (a > sector / 2) a = sector - a;
        float len = q.Length();
        var f = new Vec2(MathF.Sin(a) * len, MathF.Cos(a) * len);
        var tip = new Vec2(0, r);
        var valley = new Vec2(MathF.Sin(sector / 2) * r * inner, MathF.Cos(sector / 2) * r * inner);
        Vec2 e = valley - tip;
        Vec2 w = f - tip;
        float h = Math.Clamp(Vec2.Dot(w, e) / Vec2.Dot(e, e), 0, 1);
        float dist = (w - e * h).Length();
        float side = e.X * w.Y - e.Y * w.X;
        return side < 0 ? -dist : dist;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Subtract(float a, float cut) => MathF.Max(a, -cut);

    public static float Intersect(float a, float b) => MathF.Max(a, b);

    /// <summary>Turns a point about a centre by degrees (counter-clockwise).</summary>
    public static Vec2 Rotate(Vec2 p, Vec2 c, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float cs = MathF.Cos(r), sn = MathF.Sin(r);
        Vec2 q = p - c;
        return c + new Vec2(q.X * cs - q.Y * sn, q.X * sn + q.Y * cs);
    }
}
