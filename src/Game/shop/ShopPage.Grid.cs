using Arcstar.Platform.Tweening;

namespace Arcstar.Game;

/// <summary>
/// The two grids: an arrow slides the visible one out and the hidden one in (1200 canvas units across), then the two
/// swap roles; the dots show which grid is current.
/// </summary>
public abstract partial class ShopPage
{
    public const float SlideDistance = 1200f;

    private bool _sliding;
    private Tween? _slidingOut;

    /// <summary>A slide of the grids is running.</summary>
    public bool IsSliding => _sliding;

    /// <summary>The left arrow: the visible grid leaves to the left and the hidden one comes in from the right.</summary>
    public void SlideLeft() => Slide(-SlideDistance);

    /// <summary>The right arrow: the mirror of <see cref="SlideLeft"/>.</summary>
    public void SlideRight() => Slide(SlideDistance);

    /// <summary>Flips the dots between grid 1 and grid 2 as the current one.</summary>
    public void FlipDots()
    {
        bool first = Dot1Current is { ActiveSelf: true };
        Dot1Other?.SetActive(first);
        Dot2Current?.SetActive(first);
        Dot2Other?.SetActive(!first);
        Dot1Current?.SetActive(!first);
    }

    /// <summary>
    /// The arrows call only this, and the dots flip with a slide that starts: a press during a slide starts nothing,
    /// and so flips nothing, and the dots always show the grid that is current.
    /// </summary>
    private void Slide(float outTo)
    {
        if (_sliding || VisibleGrid is null || HiddenGrid is null) return;
        Tween? leaving = VisibleGrid.GetComponent<Tween>();
        Tween? coming = HiddenGrid.GetComponent<Tween>();
        if (leaving is null || coming is null) return;
        _sliding = true;
        leaving.Property = coming.Property = TweenProperty.AnchoredPosition;
        leaving.From = Vec3.Zero;
        leaving.To = new Vec3(outTo, 0, 0);
        leaving.Begin();
        _slidingOut = leaving;
        leaving.Completed += SlideEnded;
        HiddenGrid.SetActive(true);
        coming.From = new Vec3(-outTo, 0, 0);
        coming.To = Vec3.Zero;
        coming.Begin();
        FlipDots();
    }

    private void SlideEnded()
    {
        if (_slidingOut is not null) _slidingOut.Completed -= SlideEnded;
        _slidingOut = null;
        _sliding = false;
        VisibleGrid?.SetActive(false);
        (VisibleGrid, HiddenGrid) = (HiddenGrid, VisibleGrid);
    }
}
