using Arcstar.Platform.Input;
using Arcstar.Platform.UI;

namespace Arcstar.Game;

/// <summary>
/// Aiming without a pointer: Space (or a gamepad's A) held takes aim, Left and Right (A and D, the left stick, the
/// pad's arrows) bend it, Shift bends it finely, and the release throws. The keys move a viewport x that goes
/// through the pointer's own lateral mapping, across exactly the span over which the mapping changes, so that
/// every aim the pointer can make the keys can make.
/// </summary>
public sealed partial class HeroController
{
    /// <summary>Viewport widths a second that a full press of a bend key moves the aim.</summary>
    public const float BendSpeed = 0.3f;

    /// <summary>The share of <see cref="BendSpeed"/> that a bend with Shift held moves.</summary>
    public const float FineBend = 0.25f;

    /// <summary>The viewport x below which the pointer's bend goes no further left, and above which it goes no further right.</summary>
    public static readonly float NarrowestAim = FirstAbove(LateralMin), WidestAim = FirstAbove(LateralMax - 1e-4f);

    private const float LateralMin = -5f, LateralMax = 11f;

    private bool _keyAiming;

    /// <summary>Space or the pad's A is held for an aim, as a held pointer would be.</summary>
    public bool AimingWithKeys => _keyAiming;
    private bool _keyDown;
    private bool _keyUp;
    private float _keyAimX;

    /// <summary>
    /// Follows the aim keys every frame, whether or not the hero may aim, as the pointer's own state goes on while
    /// the hero is blocked: a press starts a key aim straight at the end point, a release ends it. A's press belongs
    /// to a window's focused button when there is one.
    /// </summary>
    private void TrackKeyAim()
    {
        _keyDown = _keyUp = false;
        bool held = Input.GetKey(Key.Space) || Input.GetButton(GamepadButton.A);
        if (!_keyAiming)
        {
            bool pressed = Input.GetKeyDown(Key.Space) || Input.GetButtonDown(GamepadButton.A) && !UiHasFocus();
            if (!pressed || Input.PointerHeld) return;
            _keyAiming = _keyDown = true;
            _keyAimX = StraightAim();
        }
        else if (!held)
        {
            _keyAiming = false;
            _keyUp = true;
            return;
        }
        float speed = BendSpeed * (Input.GetKey(Key.Shift) ? FineBend : 1f);
        _keyAimX = Math.Clamp(_keyAimX + BendDirection() * speed * Time.UnscaledDeltaTime, NarrowestAim, WidestAim);
    }

    /// <summary>Left is −1 and right +1; the stick gives the values between.</summary>
    private float BendDirection()
    {
        float keys = 0;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.A) || Input.GetButton(GamepadButton.Left)) keys -= 1;
        if (Input.GetKey(Key.Right) || Input.GetKey(Key.D) || Input.GetButton(GamepadButton.Right)) keys += 1;
        return Math.Clamp(keys + Input.LeftStick.X, -1f, 1f);
    }

    /// <summary>The viewport x whose middle control points lie between the throw's start and the end point: a straight throw.</summary>
    private float StraightAim()
    {
        if (ThrowStart is null || EndPoint is null) return FirstAbove(0f);
        float lat = (ThrowStart.Position.X + EndPoint.Position.X) / 2;
        return Math.Clamp(FirstAbove(lat), NarrowestAim, WidestAim);
    }

    /// <summary>A window's control has the focus, or this frame's press already went to one.</summary>
    private bool UiHasFocus() =>
        Engine.FindSystem<UISystem>()?.FocusedControl is not null || Engine.FindSystem<KeyboardNavigation>() is { PressTaken: true };

    /// <summary>The smallest viewport x whose lateral is above <paramref name="lat"/> (the mapping never falls), found by halving.</summary>
    private static float FirstAbove(float lat)
    {
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 40; i++)
        {
            float mid = (lo + hi) / 2;
            if (LateralOf(mid) > lat) hi = mid;
            else lo = mid;
        }
        return hi;
    }
}
