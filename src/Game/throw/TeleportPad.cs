namespace Arcstar.Game;

/// <summary>
/// A teleport pad's catch sphere, on the pad's "props", with its partner pad. The aim path stops at it; sending the
/// shuriken out of the partner comes with the pads' own behaviour, which is not part of this build yet.
/// </summary>
public sealed class TeleportPad : Behaviour
{
    public float Radius = 1f;

    /// <summary>The partner pad's root, out of which the shuriken comes.</summary>
    public SceneObject? Partner;
}
