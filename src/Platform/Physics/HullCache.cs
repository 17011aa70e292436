using System.Runtime.CompilerServices;
using Arcstar.Platform.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Arcstar.Platform.Physics;

/// <summary>
/// The hulls of meshes, built once per mesh and scale and shared by every collider (and every engine) that uses
/// them: a mesh never changes once built, and working out a hull's mass and inertia is the costly part of switching
/// a mesh collider on. Each caller gets its own clone of the shape, which shares only the vertices.
/// </summary>
internal static class HullCache
{
    /// <summary>Scales kept per mesh: a collider whose scale is animated would otherwise fill the cache.</summary>
    private const int ScalesKept = 4;

    private static readonly ConditionalWeakTable<Mesh, Entry> Entries = new();

    /// <summary>The distinct vertices of the mesh, scaled, with a slab below a flat mesh. Shared: never change it.</summary>
    public static Vec3[] Points(Mesh mesh, Vec3 scale) => Built(mesh, scale).Points;

    /// <summary>A shape of its own for the hull at this scale, or null with the reason when the points have no volume.</summary>
    public static PointCloudShape? Shape(Mesh mesh, Vec3 scale, out string? error)
    {
        Hull hull = Built(mesh, scale);
        error = hull.Error;
        if (hull.Points.Length == 0) return null;
        lock (hull)
        {
            if (hull.Shape is null && hull.Error is null)
            {
                try
                {
                    var j = new JVector[hull.Points.Length];
                    for (int i = 0; i < j.Length; i++) j[i] = hull.Points[i].ToJ();
                    hull.Shape = new PointCloudShape(j);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException)
                {
                    hull.Error = e.Message;
                }
            }
            error = hull.Error;
            return hull.Shape?.Clone();
        }
    }

    private static Hull Built(Mesh mesh, Vec3 scale)
    {
        Entry entry = Entries.GetValue(mesh, static m => new Entry([.. new HashSet<Vec3>(m.Positions)]));
        lock (entry)
        {
            foreach (Hull h in entry.Hulls)
                if (h.Scale == scale) return h;
            var made = new Hull(scale, Scale(entry.Distinct, scale));
            if (entry.Hulls.Count == ScalesKept) entry.Hulls.RemoveAt(0);
            entry.Hulls.Add(made);
            return made;
        }
    }

    private static Vec3[] Scale(Vec3[] points, Vec3 scale)
    {
        if (points.Length == 0) return [];
        var scaled = new Vec3[points.Length];
        Vec3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < points.Length; i++)
        {
            scaled[i] = points[i] * scale;
            min = Vec3.Min(min, scaled[i]);
            max = Vec3.Max(max, scaled[i]);
        }
        Vec3 size = max - min;
        Vec3 slab = new(size.X < Collider.MinimumExtent ? MeshCollider.FlatThickness : 0,
            size.Y < Collider.MinimumExtent ? MeshCollider.FlatThickness : 0,
            size.Z < Collider.MinimumExtent ? MeshCollider.FlatThickness : 0);
        if (slab == Vec3.Zero) return scaled;
        var thick = new Vec3[scaled.Length * 2];
        for (int i = 0; i < scaled.Length; i++)
        {
            thick[i] = scaled[i];
            thick[scaled.Length + i] = scaled[i] - slab;
        }
        return thick;
    }

    private sealed record Entry(Vec3[] Distinct)
    {
        public List<Hull> Hulls { get; } = [];
    }

    private sealed class Hull(Vec3 scale, Vec3[] points)
    {
        public Vec3 Scale { get; } = scale;
        public Vec3[] Points { get; } = points;
        public PointCloudShape? Shape;
        public string? Error;
    }
}
