namespace Arcstar.Platform.Physics;

/// <summary>
/// Exact tests of a sphere moving along a segment against a sphere, a capsule or a box: the trigger test's fast path
/// for the commonest shapes (Jitter's general sweep iterates towards the contact and costs ten times as much).
/// Each returns the fraction t of the motion at which the two first touch, 0 when they touch at the start.
/// </summary>
internal static class SweptSphere
{
    private const float Epsilon = 1e-12f;

    /// <summary>A sphere at <paramref name="from"/> moving by <paramref name="motion"/> against a sphere at <paramref name="center"/>; <paramref name="radius"/> is the sum of both radii.</summary>
    public static bool AgainstSphere(Vec3 from, Vec3 motion, Vec3 center, float radius, out float t)
    {
        Vec3 m = from - center;
        float c = Vec3.Dot(m, m) - radius * radius;
        t = 0;
        if (c <= 0) return true;
        float b = Vec3.Dot(m, motion);
        if (b >= 0) return false;                     // moving away
        float a = Vec3.Dot(motion, motion);
        float disc = b * b - a * c;
        if (disc < 0) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        return t <= 1;
    }

    /// <summary>Against a capsule around the segment <paramref name="p"/>–<paramref name="q"/>; <paramref name="radius"/> is the sum of both radii.</summary>
    public static bool AgainstCapsule(Vec3 from, Vec3 motion, Vec3 p, Vec3 q, float radius, out float t)
    {
        Vec3 axis = q - p;
        float axis2 = Vec3.Dot(axis, axis);
        if (axis2 < Epsilon) return AgainstSphere(from, motion, p, radius, out t);
        // Touching at the start?
        float s0 = Math.Clamp(Vec3.Dot(from - p, axis) / axis2, 0, 1);
        t = 0;
        if (Vec3.DistanceSquared(from, p + axis * s0) <= radius * radius) return true;

        float best = float.PositiveInfinity;
        // The side of the cylinder, where it lies between the caps.
        Vec3 m = from - p;
        float md = Vec3.Dot(m, axis), nd = Vec3.Dot(motion, axis), nn = Vec3.Dot(motion, motion), mn = Vec3.Dot(m, motion);
        float a = axis2 * nn - nd * nd;
        if (a > Epsilon)
        {
            float k = Vec3.Dot(m, m) - radius * radius;
            float c = axis2 * k - md * md;
            float b = axis2 * mn - nd * md;
            float disc = b * b - a * c;
            if (disc >= 0)
            {
                float tc = (-b - MathF.Sqrt(disc)) / a;
                float along = md + tc * nd;
                if (tc >= 0 && along >= 0 && along <= axis2) best = tc;
            }
        }
        if (AgainstSphere(from, motion, p, radius, out float tp)) best = MathF.Min(best, tp);
        if (AgainstSphere(from, motion, q, radius, out float tq)) best = MathF.Min(best, tq);
        t = best;
        return best <= 1;
    }

    /// <summary>
    /// Against a box of <paramref name="half"/> extents at <paramref name="center"/> turned by <paramref name="rotation"/>;
    /// <paramref name="radius"/> is the moving sphere's. The sphere swept over the box is a box with rounded edges:
    /// its flat faces are met where the segment enters the box grown by the radius, its edges are capsules.
    /// </summary>
    public static bool AgainstBox(Vec3 from, Vec3 motion, Vec3 center, Quat rotation, Vec3 half, float radius, out float t)
    {
        Quat inverse = Quat.Conjugate(rotation);
        Vec3 p = Vec3.Transform(from - center, inverse);
        Vec3 d = Vec3.Transform(motion, inverse);
        t = 0;
        if (Vec3.DistanceSquared(p, Vec3.Clamp(p, -half, half)) <= radius * radius) return true;

        Vec3 grown = half + new Vec3(radius);
        float enter = 0, leave = 1;
        for (int i = 0; i < 3; i++)
        {
            float pi = p[i], di = d[i], e = grown[i];
            if (MathF.Abs(di) < 1e-9f)
            {
                if (pi < -e || pi > e) return false;
                continue;
            }
            float t1 = (-e - pi) / di, t2 = (e - pi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            leave = MathF.Min(leave, t2);
            if (enter > leave) return false;
        }

        Vec3 at = p + d * enter;
        int outside = 0;
        Vec3 corner = default;
        for (int i = 0; i < 3; i++)
        {
            if (at[i] < -half[i]) { outside |= 1 << i; corner[i] = -half[i]; }
            else if (at[i] > half[i]) { outside |= 1 << i; corner[i] = half[i]; }
        }
        int count = ((outside & 1) + ((outside >> 1) & 1) + ((outside >> 2) & 1));
        if (count <= 1)
        {
            t = enter;
            return true;
        }
        // At an edge or a corner the rounded surface is a capsule along each edge through that point.
        float best = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            if (count == 2 && (outside & (1 << axis)) != 0) continue;
            Vec3 a = corner, b = corner;
            if (count == 2)
            {
                a[axis] = -half[axis];
                b[axis] = half[axis];
            }
            else
            {
                b[axis] = -corner[axis];
            }
            if (AgainstCapsule(p, d, a, b, radius, out float tc)) best = MathF.Min(best, tc);
        }
        t = best;
        return best <= 1;
    }
}
