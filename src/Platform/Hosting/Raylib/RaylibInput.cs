using Arcstar.Platform.Input;
using Raylib_cs;
using GamepadButton = Arcstar.Platform.Input.GamepadButton;

namespace Arcstar.Platform.Hosting.Raylib;

/// <summary>
/// The mouse is the pointer, in the game's area of the window (above a banner); the keyboard gives the keys; the
/// first gamepad gives the buttons and the left stick.
/// </summary>
internal sealed class RaylibInput(Screen screen) : IInputSource
{
    private const int Pad = 0;

    // A resting stick reads a little off centre; inside this radius it reads zero, and outside it the travel is
    // rescaled to start from zero, so that a gentle tilt still gives a gentle value.
    private const float DeadZone = 0.2f;

    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();

    private static readonly (GamepadButton Button, Raylib_cs.GamepadButton Raylib)[] Buttons =
    [
        (GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown), (GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft), (GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight), (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.Up, Raylib_cs.GamepadButton.LeftFaceUp), (GamepadButton.Down, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.Left, Raylib_cs.GamepadButton.LeftFaceLeft), (GamepadButton.Right, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1), (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
    ];

    public void Poll(InputState input, double realTime)
    {
        int w = Math.Max(1, Raylib_cs.Raylib.GetScreenWidth());
        // The game's area is the top of the window; a pointer over the banner below it reads as its bottom edge.
        int h = Math.Max(1, Raylib_cs.Raylib.GetScreenHeight() - screen.BottomInset);
        Vector2 m = Raylib_cs.Raylib.GetMousePosition();
        var viewport = new Vec2(Math.Clamp(m.X / w, 0, 1), Math.Clamp(1 - m.Y / h, 0, 1));
        input.SetPointer(Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left), viewport);
        foreach ((Key key, KeyboardKey rk) in Keys)
            input.SetKey(key, Raylib_cs.Raylib.IsKeyDown(rk));
        input.SetFocus(Raylib_cs.Raylib.IsWindowFocused());
        input.SetKey(Key.Shift, Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightShift));
        PollPad(input);
    }

    private static void PollPad(InputState input)
    {
        bool available = Raylib_cs.Raylib.IsGamepadAvailable(Pad);
        foreach ((GamepadButton button, Raylib_cs.GamepadButton rb) in Buttons)
            input.SetButton(button, available && Raylib_cs.Raylib.IsGamepadButtonDown(Pad, rb));
        if (!available)
        {
            input.SetLeftStick(Vec2.Zero);
            return;
        }
        // Raylib's stick y grows downwards; ours grows upwards, as the pointer's does.
        var raw = new Vec2(Raylib_cs.Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib_cs.Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        input.SetLeftStick(WithDeadZone(raw));
    }

    /// <summary>The stick with its dead zone taken out, rounded to hundredths so that a resting hand does not jitter.</summary>
    internal static Vec2 WithDeadZone(Vec2 raw)
    {
        float length = raw.Length();
        if (!float.IsFinite(length) || length <= DeadZone) return Vec2.Zero;
        float scaled = Math.Min(1f, (length - DeadZone) / (1 - DeadZone));
        Vec2 v = raw / length * scaled;
        return new Vec2(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        };
        for (int i = 0; i <= 9; i++) list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return [.. list];
    }
}
