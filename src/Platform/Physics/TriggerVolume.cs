using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Arcstar.Platform.Physics;

/// <summary>
/// A trigger's shape in the layer's own tree of triggers. Triggers never enter the Jitter world: they collide with
/// nothing, and the layer tests them itself after each step.
/// </summary>
internal sealed class TriggerVolume(Collider owner, RigidBodyShape shape) : IDynamicTreeProxy
{
    public readonly Collider Owner = owner;
    public readonly RigidBodyShape Shape = shape;
    public JVector Position;
    public JQuaternion Orientation = JQuaternion.Identity;
    public JBoundingBox Box;

    // For a trigger without a body: the transform it follows, and the sweep of this step.
    public int SyncedVersion;
    public JVector StartPosition;
    public bool Swept;
    public int LooseIndex = -1;

    public int NodePtr { get; set; } = -1;
    public int SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox => Box;

    public void SetPose(in JVector position, in JQuaternion orientation)
    {
        Position = position;
        Orientation = orientation;
        Shape.CalculateBoundingBox(orientation, position, out Box);
    }
}
