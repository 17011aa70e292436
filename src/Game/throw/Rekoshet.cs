namespace Arcstar.Game;

/// <summary>
/// A ricochet pad's catch sphere, on the pad's "props". The aim path stops at it; the redirection of the hammer
/// comes with the pads' own behaviour, which is not part of this build yet.
/// </summary>
public sealed class Rekoshet : Behaviour
{
    public float radius = 1f;

    /// <summary>The hammer struck the pad's solid body: it no longer redirects.</summary>
    public bool _isBroken;
}
