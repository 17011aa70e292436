namespace Arcstar.Platform.UI;

/// <summary>
/// A coloured rectangle, or a sprite tinted by <see cref="Graphic.Color"/>, optionally nine-sliced and cut by a fill
/// amount (a progress bar, a countdown circle). Without a sprite it draws a plain rectangle.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Size of the corners of a sliced image, in canvas units; never more than half the rectangle's smaller side.</summary>
    public float SliceBorder { get; set; } = 40f;

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Auto;

    /// <summary>Radial fills turn clockwise from their origin (false: counter-clockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The part shown, from 0 to 1; used when <see cref="FillMethod"/> is not None.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle (for icons).</summary>
    public bool PreserveAspect { get; set; }

    public override bool RaycastTarget { get; set; } = true;
}
