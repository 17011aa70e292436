namespace Arcstar.Platform.UI;

/// <summary>
/// The root of a UI tree, drawn over the 3D scene: its rectangle is the whole window in canvas units, and its objects are
/// drawn in hierarchy order (parents before children, siblings in order). Canvases draw in ascending
/// <see cref="SortOrder"/>; the pointer reaches the one drawn last first. A <see cref="CanvasScaler"/> on the same object
/// sets how many pixels a canvas unit is; without one a unit is a pixel. Canvases inside a canvas are not supported.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit for the current window.</summary>
    public float ScaleFactor
    {
        get
        {
            CanvasScaler? scaler = Object.GetComponent<CanvasScaler>();
            return scaler is null ? 1f : scaler.ScaleFactorFor(Engine.Screen.Size);
        }
    }

    /// <summary>The window's size in canvas units.</summary>
    public Vec2 Size => Engine.Screen.Size / ScaleFactor;

    protected internal override void OnCreate()
    {
        if (Object.GetComponent<RectTransform>() is null)
            Object.AddComponent<RectTransform>();
        if (Object.Layer == 0) Object.Layer = UISystem.UILayer;
    }

    protected internal override void OnEnable() => Engine.GetSystem<UISystem>().AddCanvas(this);

    protected internal override void OnDisable() => Engine.GetSystem<UISystem>().RemoveCanvas(this);

    /// <summary>Where a point of the canvas (canvas units, origin at the centre, y up) shows in the window (pixels, y up).</summary>
    public Vec2 CanvasToScreen(Vec2 canvasPoint) => (canvasPoint + Size * 0.5f) * ScaleFactor;

    /// <summary>The point of the canvas under a window pixel (y up).</summary>
    public Vec2 ScreenToCanvas(Vec2 screenPoint) => screenPoint / ScaleFactor - Size * 0.5f;
}
