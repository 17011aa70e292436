using Arcstar.Platform.Tweening;
using Arcstar.Platform.UI;

namespace Arcstar.Game;

/// <summary>
/// A lobby panel that slides 400 units to the left out of view while the player aims and back when the next stage
/// is ready. It counts as hidden from the start although it stands at its place, so the first <see cref="Show"/>
/// slides it in from the left; a call while a slide runs is ignored, not queued.
/// </summary>
public sealed class PanelTween : Behaviour
{
    public const float SlideDistance = 400f;

    private Tween? _tween;
    private bool _sliding;
    private bool _hidden = true;
    private Vec3 _home;
    private RectTransform? _rect;

    public bool IsHidden => _hidden;

    protected override void OnCreate()
    {
        _tween = GetComponent<Tween>();
        _rect = GetComponent<RectTransform>();
        _home = Position;
    }

    public void Hide()
    {
        if (_sliding || _hidden) return;
        Slide(_home, Away);
        _hidden = true;
    }

    public void Show()
    {
        if (_sliding || !_hidden) return;
        Slide(Away, _home);
        _hidden = false;
    }

    /// <summary>
    /// Where the panel stands: for a UI panel its anchored position, which stays put when the canvas changes size
    /// (the local position then moves with the anchors), so the panel always comes back to its place on the screen.
    /// </summary>
    private Vec3 Position
    {
        get => _rect is null ? Transform.LocalPosition : new Vec3(_rect.AnchoredPosition, 0);
        set
        {
            if (_rect is null) Transform.LocalPosition = value;
            else _rect.AnchoredPosition = new Vec2(value.X, value.Y);
        }
    }

    private Vec3 Away => _home with { X = _home.X - SlideDistance };

    private void Slide(Vec3 from, Vec3 to)
    {
        if (_tween is null)
        {
            // A panel without its tween jumps instead of sliding.
            Position = to;
            return;
        }
        _sliding = true;
        _tween.Property = _rect is null ? TweenProperty.LocalPosition : TweenProperty.AnchoredPosition;
        _tween.From = from;
        _tween.To = to;
        _tween.Begin();
        _tween.Completed += SlideEnded;
    }

    private void SlideEnded()
    {
        _sliding = false;
        _tween!.Completed -= SlideEnded;
    }
}
