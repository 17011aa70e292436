namespace Arcstar.Platform.UI;

/// <summary>
/// Clips what is drawn below its object to the object's rectangle (as it shows on the window, axis-aligned), and keeps the
/// pointer from reaching the clipped parts.
/// </summary>
public sealed class RectMask : Component
{
}
