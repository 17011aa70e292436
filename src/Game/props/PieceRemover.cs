using Arcstar.Platform.Physics;

namespace Arcstar.Game;

/// <summary>
/// On a piece of a breakable prop that hangs on a joint: once a hit or a blast has made the piece's body physical,
/// the joint and the body are removed some seconds later, so that loose pieces stop costing physics time.
/// </summary>
public sealed class PieceRemover : Behaviour
{
    public RigidBody? Body;
    public Joint? Joint;

    /// <summary>Whole seconds from the piece coming loose to its removal.</summary>
    public int SecondsToRemove;

    private bool _started;

    public bool Started => _started;

    protected override void OnUpdate()
    {
        if (_started || Body is null || Body.IsKinematic) return;
        _started = true;
        Scene.Destroy(Joint, SecondsToRemove);
        Scene.Destroy(Body, SecondsToRemove);
    }
}
