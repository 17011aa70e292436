using Arcstar.Platform.Rendering;
using Jitter2.Collision.Shapes;

namespace Arcstar.Platform.Physics;

/// <summary>
/// A collision shape on an object. A solid collider collides; a trigger (<see cref="IsTrigger"/>) only reports
/// overlaps through the trigger call points. The collider belongs to the nearest enabled <see cref="RigidBody"/>
/// on its object or an ancestor, and moves with it; without one it is a static collider that follows its transform.
/// <para>Its shape is taken in the object's frame: <see cref="Center"/> is an offset in the object's local (scaled)
/// coordinates, and sizes are scaled by the object's lossy scale (the largest component for radii). A collider
/// under a body keeps the pose relative to that body that it had when it was enabled or last changed.</para>
/// <para>Trigger and contact callbacks go to the enabled behaviours of the collider's object (and of its body's
/// object when that is another one). A collider handed to a callback is valid for the call; keep it only as long
/// as it <see cref="SceneObjectExtensions.Exists(Component?)"/>.</para>
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vec3 _center;

    // Bookkeeping of the physics world while the collider is registered.
    internal PhysicsWorld? World;
    internal int PhysicsId;                 // 0 while not registered; a fresh number at every registration
    internal BodyLink? Host;                // the body carrying the shape, or owning the trigger; null for a loose trigger
    internal RigidBodyShape? Shape;         // attached to Host for a solid, free-standing for a trigger
    internal TriggerVolume? Volume;
    internal Vec3 LocalPosition;            // frame relative to the owning body
    internal Quat LocalRotation = Quat.Identity;
    internal Vec3 BuiltScale;
    internal int AwakeStamp;
    internal int IndexInWorld = -1;

    /// <summary>Reports overlaps instead of colliding. May change at any time; pending callbacks of the current step still arrive.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Offset of the shape's centre in the object's local coordinates.</summary>
    public Vec3 Center
    {
        get => _center;
        set
        {
            Require.Finite(value, nameof(Center));
            if (_center == value) return;
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The enabled rigid body this collider moves with, or null for a static collider (or while disabled).</summary>
    public RigidBody? AttachedBody => Host?.Component;

    /// <summary>The world-space axis-aligned box around the shape, from the current transform.</summary>
    public BoundingBox Bounds
    {
        get
        {
            Frame(out Vec3 position, out Quat rotation, out Vec3 scale);
            return LocalBounds(position, rotation, scale);
        }
    }

    /// <summary>
    /// The point of the shape nearest to <paramref name="point"/> (world space), from the current transform;
    /// the point itself when it lies inside. Works whether or not the collider is enabled.
    /// </summary>
    public Vec3 ClosestPoint(Vec3 point)
    {
        Frame(out Vec3 position, out Quat rotation, out Vec3 scale);
        return Closest(point, position, rotation, scale);
    }

    protected internal override void OnEnable() => Engine.GetSystem<PhysicsWorld>().AddCollider(this);

    protected internal override void OnDisable() => World?.RemoveCollider(this);

    /// <summary>Extra rotation from the object's axes to the shape's own (a capsule lying along x or z).</summary>
    internal virtual Quat AxisRotation => Quat.Identity;

    /// <summary>The Jitter shape in the collider's frame for the given scale, or null when there is nothing to collide with.</summary>
    internal abstract RigidBodyShape? CreateShape(Vec3 scale);

    /// <summary>The world box of the shape placed at <paramref name="position"/> with <paramref name="rotation"/> (without the axis rotation).</summary>
    private protected abstract BoundingBox LocalBounds(Vec3 position, Quat rotation, Vec3 scale);

    private protected abstract Vec3 Closest(Vec3 point, Vec3 position, Quat rotation, Vec3 scale);

    /// <summary>The collider's frame in the world: origin at the centre, the object's rotation, the absolute lossy scale.</summary>
    internal void Frame(out Vec3 position, out Quat rotation, out Vec3 scale)
    {
        Transform t = Transform;
        position = t.TransformPoint(_center);
        rotation = t.Rotation;
        scale = Vec3.Abs(t.LossyScale);
    }

    /// <summary>A size or offset changed: the world rebuilds the shape at once.</summary>
    private protected void ShapeChanged() => World?.Rebuild(this);



    private protected static Vec3 BoxOf(Vec3 position, Quat rotation, Vec3 halfExtents)
    {
        // The extent of a rotated box along each world axis is the sum of its rotated half axes' components.
        Vec3 x = Vec3.Abs(Vec3.Transform(new Vec3(halfExtents.X, 0, 0), rotation));
        Vec3 y = Vec3.Abs(Vec3.Transform(new Vec3(0, halfExtents.Y, 0), rotation));
        Vec3 z = Vec3.Abs(Vec3.Transform(new Vec3(0, 0, halfExtents.Z), rotation));
        return x + y + z;
    }

    /// <summary>Smallest size a shape is built with: Jitter needs a volume.</summary>
    internal const float MinimumExtent = 1e-3f;
}
