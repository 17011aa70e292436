using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Arcstar.Platform.Physics;

/// <summary>
/// A Jitter body and what the layer knows of it: the <see cref="RigidBody"/> it stands for (or none, for the static
/// body of one collider), the transform it follows or drives, and its colliders.
/// </summary>
internal sealed class BodyLink(JBody body, RigidBody? component, Transform transform)
{
    public readonly JBody Body = body;
    public readonly RigidBody? Component = component;
    public readonly Transform Transform = transform;
    public readonly List<Collider> Colliders = [];
    public readonly List<Joint> Joints = [];

    /// <summary>The transform's version when body and transform last agreed.</summary>
    public int SyncedVersion = transform.Version;

    /// <summary>Position before this step, when the game moved the body's transform since the last one.</summary>
    public JVector StartPosition;

    /// <summary>The game moved the transform since the last step: trigger tests sweep from <see cref="StartPosition"/>.</summary>
    public bool Swept;

    /// <summary>A kinematic body driven towards its moved transform by velocity during this step.</summary>
    public bool Followed;

    public int Depth;
    public Transform? LastParent;

    public bool IsKinematic => Component is { IsKinematic: true };

    public Collider? ColliderOf(RigidBodyShape shape)
    {
        foreach (Collider c in Colliders)
            if (c.Shape == shape) return c;
        return null;
    }

    public Collider? ColliderOf(ulong shapeId)
    {
        foreach (Collider c in Colliders)
            if (c.Shape is { } s && c.Volume is null && s.ShapeId == shapeId) return c;
        return null;
    }

    public JVector Sweep => Swept ? Body.Position - StartPosition : JVector.Zero;
}
