namespace Arcstar.Platform.UI;

/// <summary>
/// Text in a UI rectangle, drawn with the system's bold sans font (see <see cref="FontLocator"/>) at the size it shows on
/// the window, so that it is crisp at any window size. An outline or a drop shadow keeps it legible over the 3D scene.
/// </summary>
public sealed class Text : Graphic
{
    private float _fontSize = 48f;

    /// <summary>What is shown; "\n" breaks a line.</summary>
    public string Value { get; set; } = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) ? Math.Max(1f, value) : 48f;
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks the text (never below half its size) when it does not fit the rectangle.</summary>
    public bool ShrinkToFit { get; set; }

    public float LineSpacing { get; set; } = 1f;

    /// <summary>The bold face (true) or the regular one.</summary>
    public bool Bold { get; set; } = true;

    public Rgba OutlineColor { get; set; } = new(0, 0, 0, 0.85f);

    /// <summary>Width of the outline in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Rgba ShadowColor { get; set; } = new(0, 0, 0, 0.45f);

    /// <summary>Offset of the drop shadow in canvas units (y up); zero draws none.</summary>
    public Vec2 ShadowOffset { get; set; }

    /// <summary>Labels let the pointer through to what is under them unless told otherwise.</summary>
    public override bool RaycastTarget { get; set; }
}
