using Arcstar.Platform.UI;

namespace Arcstar.Game;

/// <summary>
/// The touch-aiming hint on "HELPER": while the player holds the pointer to aim, "Cross" marks where the press began
/// and "Hand" follows the pointer, so a bend reads as a drag away from the press. The developer console's hint switch
/// turns the two images off; this only places them and fades the group, so it never undoes that switch.
/// </summary>
public sealed class AimJoystick : Behaviour
{
    public const string CrossName = "Cross";
    public const string HandName = "Hand";

    private CanvasGroup? _group;
    private RectTransform? _area;
    private RectTransform? _cross;
    private RectTransform? _hand;
    private GameController? _controller;
    private bool _aiming;

    protected override void OnCreate()
    {
        _group = GetComponent<CanvasGroup>();
        _area = GetComponent<RectTransform>();
        _cross = Object.FindChild(CrossName)?.GetComponent<RectTransform>();
        _hand = Object.FindChild(HandName)?.GetComponent<RectTransform>();
    }

    protected override void OnStart()
    {
        _controller = GameController.Of(Scene);
        Show(false);
    }

    /// <summary>Whether the hint is on screen: the pointer was pressed to aim and is still held.</summary>
    public bool IsShowing => _aiming;

    protected override void OnUpdate()
    {
        if (!_aiming && Input.PointerDown && CanAim())
        {
            Show(true);
            Place(_cross);
        }
        else if (_aiming && (!Input.PointerHeld || !CanAim()))
        {
            Show(false);
        }
        if (_aiming) Place(_hand);
    }

    // The hero takes aim only from a press off the UI, before its throw, in a stage still in play.
    private bool CanAim() =>
        _controller?.Hero is { IsReady: true, HasThrown: false, HasLost: false } hero && !hero.IsPointerOverUi();

    private void Place(RectTransform? image)
    {
        if (image is null || _area is null) return;
        Vec2 size = _area.Size;
        Vec2 pointer = Input.PointerViewport;
        // The images hang from the area's middle, so the pointer's fraction of the area maps about that point.
        image.AnchoredPosition = new Vec2((pointer.X - 0.5f) * size.X, (pointer.Y - 0.5f) * size.Y);
    }

    private void Show(bool shown)
    {
        _aiming = shown;
        if (_group is not null) _group.Alpha = shown ? 1 : 0;
    }
}
