using Arcstar.Platform.Input;
using Arcstar.Platform.UI;

namespace Arcstar.Game;

/// <summary>
/// The windows without a pointer: the arrows, the pad's arrows or the left stick move the focus among the controls
/// of the window that is open, Enter or the pad's A presses the focused one, and an outline shows it. It runs
/// right after the UI has read the pointer, before any behaviour, so that a press it hands to a window is never
/// also the hero's. Over the play itself (no window open) only Up and Down bring the focus to the lobby's
/// buttons, because Left and Right bend the aim; the pointer, or taking aim, puts the focus away.
/// </summary>
public sealed class KeyboardNavigation : EngineSystem
{
    // The stick moves the focus once past this tilt, again after a longer first wait, then steadily.
    private const float StickTilt = 0.5f;
    private const double FirstRepeat = 0.35, NextRepeat = 0.12;
    private const float OutlineMargin = 24f;

    private bool _keyMode;
    private SceneObject? _window;
    private bool _windowOpen;
    private Vec2 _stickDirection;
    private double _stickRepeatAt;

    public override int Order => 100;

    /// <summary>The image drawn around the focused control; the pause menu hands it over as its level starts.</summary>
    public Image? Outline { get; set; }

    /// <summary>This frame's Enter or A went to a window's control, so it is no press of the game's.</summary>
    public bool PressTaken { get; private set; }

    protected override void BeginFrame()
    {
        PressTaken = false;
        InputState input = Engine.Input;
        UISystem ui = Engine.GetSystem<UISystem>();
        if (input.PointerDown || input.PointerHeld)
        {
            // The pointer is in use: it does its own pressing, and the outline would only stand in its way.
            _keyMode = false;
            ui.Focus(null);
        }
        // Esc or Start opens and closes the pause menu: the keys are in use, and what opens will be offered to them.
        if (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.Start) || input.GetButtonDown(GamepadButton.B))
            _keyMode = true;
        bool aiming = input.GetKey(Key.Space) || input.PointerHeld || !ui.FocusedControl.Exists() && input.GetButton(GamepadButton.A);
        SceneObject? window = ui.WindowAtCentre();
        bool open = window is not null;
        if (open != _windowOpen || window != _window)
        {
            _window = window;
            _windowOpen = open;
            ui.Focus(null);
            // A window that opens while the keys are in use offers its first control at once.
            if (open && _keyMode) ui.MoveFocus(Vec2.Zero, window);
        }
        // A panel that gives way to another inside the same window (the pause menu's settings) takes its focus along.
        else if (open && _keyMode && ui.FocusedControl is null) ui.MoveFocus(Vec2.Zero, window);
        if (!open && aiming) ui.Focus(null);
        else Navigate(input, ui, window, open);
        PlaceOutline(ui);
    }

    private void Navigate(InputState input, UISystem ui, SceneObject? window, bool open)
    {
        Vec2 direction = Direction(input);
        // Over the play, Left and Right bend the aim; only Up and Down reach for the lobby's buttons.
        if (!open && ui.FocusedControl is null) direction.X = 0;
        if (direction != Vec2.Zero)
        {
            _keyMode = true;
            ui.MoveFocus(direction, window);
        }
        if ((input.GetKeyDown(Key.Enter) || input.GetButtonDown(GamepadButton.A)) && ui.FocusedControl is not null)
        {
            _keyMode = true;
            PressTaken = ui.PressFocused();
        }
    }

    /// <summary>This frame's step of the focus: an arrow or a pad arrow pressed, or the stick tilted (and held, repeating).</summary>
    private Vec2 Direction(InputState input)
    {
        if (input.GetKeyDown(Key.Up) || input.GetButtonDown(GamepadButton.Up)) return new Vec2(0, 1);
        if (input.GetKeyDown(Key.Down) || input.GetButtonDown(GamepadButton.Down)) return new Vec2(0, -1);
        if (input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButton.Left)) return new Vec2(-1, 0);
        if (input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.Right)) return new Vec2(1, 0);
        Vec2 stick = input.LeftStick;
        Vec2 tilted = MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
            ? (MathF.Abs(stick.X) > StickTilt ? new Vec2(MathF.Sign(stick.X), 0) : Vec2.Zero)
            : (MathF.Abs(stick.Y) > StickTilt ? new Vec2(0, MathF.Sign(stick.Y)) : Vec2.Zero);
        double now = Engine.Time.RealTime;
        if (tilted == Vec2.Zero)
        {
            _stickDirection = Vec2.Zero;
            return Vec2.Zero;
        }
        if (tilted != _stickDirection)
        {
            _stickDirection = tilted;
            _stickRepeatAt = now + FirstRepeat;
            return tilted;
        }
        if (now < _stickRepeatAt) return Vec2.Zero;
        _stickRepeatAt = now + NextRepeat;
        return tilted;
    }

    /// <summary>The outline sits around the focused control, a little larger, and shows only while one has the focus.</summary>
    private void PlaceOutline(UISystem ui)
    {
        if (!Outline.Exists()) return;
        Selectable? focused = ui.FocusedControl;
        Canvas? canvas = Outline.Object.GetComponentInParent<Canvas>();
        if (focused is null || canvas is null)
        {
            Outline.Object.SetActive(false);
            return;
        }
        UIRect r = ui.ScreenRectOf(focused);
        RectTransform rt = Outline.RectTransform;
        rt.AnchoredPosition = canvas.ScreenToCanvas(r.Center);
        rt.SizeDelta = r.Size / canvas.ScaleFactor + new Vec2(2 * OutlineMargin);
        Outline.Object.SetActive(true);
    }

    protected override void SceneLoaded()
    {
        _window = null;
        _windowOpen = false;
    }
}
