namespace Arcstar.Platform.UI;

/// <summary>Something a UI object draws (an image, a text): a colour with alpha, and whether the pointer stops on it.</summary>
public abstract class Graphic : Component
{
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>The pointer stops on this graphic and reaches the control it belongs to (the nearest one above it).</summary>
    public abstract bool RaycastTarget { get; set; }

    /// <summary>The control whose state tints this graphic (set when the control names it as its target).</summary>
    internal Selectable? Tinter { get; set; }

    public RectTransform RectTransform => Object.GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    protected internal override void OnCreate()
    {
        if (Object.GetComponent<RectTransform>() is null)
            Object.AddComponent<RectTransform>();
    }
}
