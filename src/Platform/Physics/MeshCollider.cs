using Arcstar.Platform.Rendering;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Arcstar.Platform.Physics;

/// <summary>
/// The convex hull of a mesh (of <see cref="Mesh"/>, or when that is not set, of the <see cref="MeshRenderer"/> on the
/// same object). Hollows and dents of the mesh are filled in. A flat mesh gets a thin slab below its surface so that
/// it has a volume.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>Thickness given to a mesh that is flat along an axis.</summary>
    internal const float FlatThickness = 0.02f;

    private Mesh? _mesh;
    private Mesh? _pointsOf;
    private Vec3[] _points = [];
    private Vec3[] _scaled = [];
    private Vec3 _scaledBy;
    private Mesh? _scaledOf;
    private PointCloudShape? _queryShape;
    private Vec3 _queryScale;
    private Mesh? _queryMesh;
    private bool _warned;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (_mesh == value) return;
            _mesh = value;
            ShapeChanged();
        }
    }

    /// <summary>The mesh whose hull is used: <see cref="Mesh"/>, or the renderer's.</summary>
    public Mesh? SourceMesh => _mesh ?? GetComponent<MeshRenderer>()?.Mesh;

    internal override RigidBodyShape? CreateShape(Vec3 scale)
    {
        Vec3[] points = ScaledPoints(scale);
        if (points.Length == 0)
        {
            if (!_warned)
            {
                _warned = true;
                Engine.Log.Warn($"{Object.Path}: MeshCollider has no mesh and collides with nothing.");
            }
            return null;
        }
        try
        {
            var j = new JVector[points.Length];
            for (int i = 0; i < points.Length; i++) j[i] = points[i].ToJ();
            return new PointCloudShape(j) { Shift = JVector.Zero };
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Engine.Log.Error($"{Object.Path}: MeshCollider cannot use mesh '{SourceMesh?.Name}': {e.Message}");
            return null;
        }
    }

    private protected override BoundingBox LocalBounds(Vec3 position, Quat rotation, Vec3 scale)
    {
        Vec3[] points = ScaledPoints(scale);
        if (points.Length == 0) return new BoundingBox(position, position);
        Vec3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vec3 p in points)
        {
            Vec3 w = position + Vec3.Transform(p, rotation);
            min = Vec3.Min(min, w);
            max = Vec3.Max(max, w);
        }
        return new BoundingBox(min, max);
    }

    private protected override Vec3 Closest(Vec3 point, Vec3 position, Quat rotation, Vec3 scale)
    {
        PointCloudShape? shape = QueryShape(scale);
        if (shape is null) return position;
        JMatrix orientation = rotation.ToMatrix();
        JVector at = position.ToJ(), p = point.ToJ();
        if (NarrowPhase.PointTest(shape, orientation, at, p))
            return point;
        SupportPrimitives.Point probe = SupportPrimitives.CreatePoint();
        JQuaternion q = rotation.ToJ();
        return NarrowPhase.Distance(shape, probe, q, JQuaternion.Identity, at, p, out JVector onShape, out _, out _, out _)
            ? onShape.ToVec()
            : point;
    }

    private PointCloudShape? QueryShape(Vec3 scale)
    {
        Mesh? source = SourceMesh;
        if (_queryShape is null || _queryScale != scale || _queryMesh != source)
        {
            _queryShape = CreateShape(scale) as PointCloudShape;
            _queryScale = scale;
            _queryMesh = source;
        }
        return _queryShape;
    }

    /// <summary>The distinct vertices of the mesh, scaled, with a slab added below a flat mesh. Kept until mesh or scale change.</summary>
    private Vec3[] ScaledPoints(Vec3 scale)
    {
        Mesh? source = SourceMesh;
        if (source is null) return [];
        if (_scaledOf == source && _scaledBy == scale) return _scaled;
        if (_pointsOf != source)
        {
            _points = [.. new HashSet<Vec3>(source.Positions)];
            _pointsOf = source;
        }
        _scaled = Scale(_points, scale);
        _scaledOf = source;
        _scaledBy = scale;
        return _scaled;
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
        Vec3 slab = new(size.X < MinimumExtent ? FlatThickness : 0, size.Y < MinimumExtent ? FlatThickness : 0, size.Z < MinimumExtent ? FlatThickness : 0);
        if (slab == Vec3.Zero) return scaled;
        var thick = new Vec3[scaled.Length * 2];
        for (int i = 0; i < scaled.Length; i++)
        {
            thick[i] = scaled[i];
            thick[scaled.Length + i] = scaled[i] - slab;
        }
        return thick;
    }
}
