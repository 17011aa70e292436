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
    private PointCloudShape? _queryShape;
    private Vec3 _queryScale;
    private Mesh? _queryMesh;
    // The points for the last mesh and scale asked for: the bounds are read every frame the body is queried, and the
    // shared cache keeps only a few scales of a mesh, so going back to it each time could rebuild them over and over.
    private Vec3[]? _points;
    private Vec3 _pointsScale;
    private Mesh? _pointsMesh;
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
        Mesh? source = SourceMesh;
        if (source is null || ScaledPoints(scale).Length == 0)
        {
            if (!_warned)
            {
                _warned = true;
                Engine.Log.Warn($"{Object.Path}: MeshCollider has no mesh and collides with nothing.");
            }
            return null;
        }
        PointCloudShape? shape = HullCache.Shape(source, scale, out string? error);
        if (shape is null)
            Engine.Log.Error($"{Object.Path}: MeshCollider cannot use mesh '{source.Name}': {error}");
        return shape;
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

    /// <summary>The distinct vertices of the mesh, scaled, with a slab added below a flat mesh; shared with every collider of the mesh.</summary>
    private Vec3[] ScaledPoints(Vec3 scale)
    {
        Mesh? source = SourceMesh;
        if (source is null) return [];
        if (_points is null || _pointsMesh != source || _pointsScale != scale)
            (_points, _pointsMesh, _pointsScale) = (HullCache.Points(source, scale), source, scale);
        return _points;
    }
}
