/*
 * Keeps a scene object's pose as local position, rotation and scale, and derives its world matrix
 * and world rotation on demand. Local setters store a value and call Invalidate, which flags this
 * transform and its descendants through MarkDirty; a world read calls Refresh, which has the
 * parent refresh first and rebuilds only what is stale. World setters convert through the parent
 * and write local values, so the local fields and the parent link are the source of truth. Code
 * that writes those fields directly must mark the transform dirty itself.
 */
namespace Arcstar.Platform.Core;

public enum Space { Self, World }

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are cached and
/// recomputed lazily: a change marks the transform and its descendants, and the next read rebuilds them.
/// </summary>
public sealed partial class Transform
{
    private readonly List<Transform> _children = [];
    private Vec3 _localPosition;
    private Quat _localRotation = Quat.Identity;
    private Vec3 _localScale = Vec3.One;
    private Transform? _parent;

    // World cache. Invariant: when a transform is dirty, so are all its descendants.
    private bool _dirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quat _worldRotation = Quat.Identity;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }

    /// <summary>Grows every time this transform or an ancestor changes; systems compare it to see movement.</summary>
    public int Version { get; private set; }

    public Vec3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Invalidate(); }
    }

    public Quat LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quat.Normalize(value); Invalidate(); }
    }

    public Vec3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(); }
    }

    public Vec3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vec3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quat Rotation
    {
        get { Refresh(); return _worldRotation; }
        // World rotation is parent * local, so multiplying by the parent's inverse on the left
        // leaves the local part.
        set => LocalRotation = _parent is null ? value : Quat.Inverse(_parent.Rotation) * value;
    }

    public Vec3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>The product of the scales down the hierarchy (exact only without skew).</summary>
    public Vec3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _localToWorld; }
    }

    /// <summary>
    /// A zero scale on some axis leaves no inverse; identity is used then, and
    /// InverseTransformPoint returns its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;

    public Vec3 Forward => Vec3.Transform(Vec3.UnitZ, Rotation);
    public Vec3 Right => Vec3.Transform(Vec3.UnitX, Rotation);
    public Vec3 Up => Vec3.Transform(Vec3.UnitY, Rotation);

    /// <summary>
    /// Writes both fields before a single Invalidate, so Version grows by one, not two, and
    /// descendants are walked at most once.
    /// </summary>
    public void SetPositionAndRotation(Vec3 position, Quat rotation)
    {
        if (_parent is null)
        {
            _localPosition = position;
            _localRotation = Quat.Normalize(rotation);
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(position);
            _localRotation = Quat.Normalize(Quat.Inverse(_parent.Rotation) * rotation);
        }
        Invalidate();
    }

    public Vec3 TransformPoint(Vec3 local) => Vec3.Transform(local, LocalToWorld);

    public Vec3 InverseTransformPoint(Vec3 world) => Vec3.Transform(world, WorldToLocal);

    public Vec3 TransformDirection(Vec3 local) => Vec3.Transform(local, Rotation);

    public Vec3 InverseTransformDirection(Vec3 world) => Vec3.Transform(world, Quat.Inverse(Rotation));

    /// <summary>
    /// A Self delta is turned by the world rotation but not scaled: (0, 0, 1) moves one world unit
    /// forward even at scale 3.
    /// </summary>
    public void Translate(Vec3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vec3 eulerDegrees, Space space = Space.Self)
    {
        Quat q = MathX.Euler(eulerDegrees);
        // A quaternion product applies its right factor first, so q on the right turns about the
        // object's own axes and q on the left about the world's.
        if (space == Space.Self)
            LocalRotation = _localRotation * q;
        else
            Rotation = q * Rotation;
    }

    public void LookAt(Vec3 target) => LookAt(target, Vec3.UnitY);

    public void LookAt(Vec3 target, Vec3 up)
    {
        Vec3 d = target - Position;
        // A target at nearly the same position gives no usable direction, so the rotation stays as
        // it is.
        if (d.LengthSquared() > MathX.Epsilon)
            Rotation = MathX.LookRotation(d, up);
    }

    private void Invalidate()
    {
        // Descendants of a dirty transform are dirty already, so their caches need no walk.
        if (_dirty)
        {
            Version++;
            return;
        }
        MarkDirty(this);
    }

    private static void MarkDirty(Transform t)
    {
        t._dirty = true;
        t.Version++;
        foreach (Transform c in t._children)
        {
            if (!c._dirty)
                MarkDirty(c);
            else
                c.Version++;
        }
    }

    private void Refresh()
    {
        if (!_dirty)
            return;
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
        local.Translation = _localPosition;
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Row vectors go through the left matrix first: local, then parent. Reading the
            // parent's LocalToWorld refreshes it, so a clean transform has only clean ancestors.
            _localToWorld = local * _parent.LocalToWorld;
            // Kept beside the matrix because scale is mixed into the matrix's axes; normalizing
            // stops rounding errors from growing down the chain.
            _worldRotation = Quat.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }

    public override string ToString() => $"Transform({Object.Path})";
}
