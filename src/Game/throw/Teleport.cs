namespace Arcstar.Game;

/// <summary>
/// A teleport pad's catch sphere, on the pad's "props", with its partner pad. The aim path stops at it; sending the
/// hammer out of the partner comes with the pads' own behaviour, which is not part of this build yet.
/// </summary>
public sealed class Teleport : Behaviour
{
    public float radius = 1f;

    public SceneObject? secondTeleport;
}
