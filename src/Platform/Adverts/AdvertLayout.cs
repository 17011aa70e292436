namespace Arcstar.Platform.Adverts;

/// <summary>
/// Where the stand-in's adverts sit in a window of a given size: the banner's strip at the foot, and the parts of a
/// full-window advert that the pointer can reach. The drawing and the pointer's hit test both read it.
/// </summary>
public readonly record struct AdvertLayout(int WindowWidth, int WindowHeight)
{
    // A phone banner is 50 of a 360-wide screen's points; a wide window gives it at most a tenth of its height.
    private const float BannerShareOfWidth = 50f / 360f;
    private const float MostBannerShareOfHeight = 0.1f;

    /// <summary>The scale of the advert's art: a tenth of the width of the largest portrait 9:16 area that fits the window.</summary>
    public float Unit => MathF.Min(WindowWidth, WindowHeight * 9f / 16f) / 10f;

    public int BannerHeight => Math.Max(1, (int)MathF.Min(MathF.Round(WindowWidth * BannerShareOfWidth), MathF.Round(WindowHeight * MostBannerShareOfHeight)));

    public WindowRect Banner => new(0, WindowHeight - BannerHeight, WindowWidth, BannerHeight);

    /// <summary>The countdown in the top right corner, and the close button that takes its place.</summary>
    public WindowRect CloseButton
    {
        get
        {
            float size = Unit * 0.95f, margin = Unit * 0.35f;
            return new WindowRect(WindowWidth - margin - size, margin, size, size);
        }
    }

    /// <summary>The "Ad" mark in the top left corner.</summary>
    public WindowRect Badge => new(Unit * 0.35f, Unit * 0.45f, Unit * 0.9f, Unit * 0.55f);
}
