using Arcstar.Platform.Tweening;

namespace Arcstar.Game;

/// <summary>
/// The shop window, on "shop_lobbi": it slides in from below when the lobby's shop button activates it and out again
/// when its close button hides it, and the hero cannot aim from the activation until the slide out has ended. It
/// holds the character page and the trail page; the tabs show one and hide the other.
/// </summary>
public sealed class ShopWindow : Behaviour
{
    public static readonly Vec3 Hidden = new(-525, -1280, 0);
    public static readonly Vec3 Shown = new(-525, 1080, 0);

    /// <summary>The trail page, whose preview trail goes when the window closes.</summary>
    public TrailPage? Trail;

    private Tween? _tween;
    private bool _sliding;
    private GameController? _controller;

    /// <summary>A slide in or out is running.</summary>
    public bool IsSliding => _sliding;

    protected override void OnCreate()
    {
        _tween = GetComponent<Tween>();
        _controller = GameController.Of(Scene);
    }

    protected override void OnEnable()
    {
        if (!_sliding && _tween is not null) Slide(Hidden, Shown, ShowEnded);
        // Touches on the shop must not aim, also while a slide is still running.
        _controller?.Hero?.SetReady(false);
    }

    /// <summary>The close button. During the slide in it only clears the free-coins record and the trail preview.</summary>
    public void Hide()
    {
        if (_controller is not null) _controller.Rewards.FreeCoinsShown = false;
        Trail?.DropTrail();
        if (_sliding) return;
        if (_tween is null)
        {
            Closed();
            return;
        }
        Slide(Shown, Hidden, HideEnded);
    }

    private void Slide(Vec3 from, Vec3 to, Action ended)
    {
        _sliding = true;
        _tween!.Property = TweenProperty.AnchoredPosition;
        _tween.From = from;
        _tween.To = to;
        _tween.Begin();
        _tween.Completed += ended;
    }

    private void ShowEnded()
    {
        _sliding = false;
        _tween!.Completed -= ShowEnded;
    }

    private void HideEnded()
    {
        _sliding = false;
        _tween!.Completed -= HideEnded;
        Closed();
    }

    private void Closed()
    {
        Object.SetActive(false);
        _controller?.Hero?.SetReady(true);
    }
}
