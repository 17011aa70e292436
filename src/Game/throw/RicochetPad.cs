namespace Arcstar.Game;

/// <summary>
/// A ricochet pad's catch sphere, on the pad's "props". The aim path stops at it; the redirection of the shuriken
/// comes with the pads' own behaviour, which is not part of this build yet.
/// </summary>
public sealed class RicochetPad : Behaviour
{
    public float Radius = 1f;

    /// <summary>The shuriken struck the pad's solid body: it no longer redirects.</summary>
    public bool IsBroken;
}
