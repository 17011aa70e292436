namespace Arcstar.Platform.UI;

/// <summary>
/// One UI object as it shows this frame: its rectangle in its own space, the matrix from that space to window pixels
/// (y up), the alpha of the groups above it, its clip rectangle and whether the pointer can stop on it.
/// </summary>
internal readonly record struct UIElement(
    SceneObject Object, Canvas Canvas, UIRect Rect, Matrix4x4 ToScreen, float Alpha, int Clip, bool BlocksRaycasts);
