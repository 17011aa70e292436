namespace Arcstar.Platform.Input;

/// <summary>The first gamepad's buttons and left stick, and a script's request for another window size.</summary>
public sealed partial class InputState
{
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly bool[] _previousButtons = new bool[ButtonCount];

    /// <summary>The left stick, each axis from −1 to 1 with y up; zero inside the pad's dead zone and without a pad.</summary>
    public Vec2 LeftStick { get; private set; }

    /// <summary>A window size that the input (a script) asks for this frame; the engine applies it before the UI lays out.</summary>
    public (int Width, int Height)? WindowSizeRequest { get; private set; }

    public bool GetButton(GamepadButton button) => _buttons[(int)button];

    public bool GetButtonDown(GamepadButton button) => _buttons[(int)button] && !_previousButtons[(int)button];

    public bool GetButtonUp(GamepadButton button) => !_buttons[(int)button] && _previousButtons[(int)button];

    public void SetButton(GamepadButton button, bool held)
    {
        if (button != GamepadButton.None) _buttons[(int)button] = held;
    }

    /// <summary>Sets the stick; each axis is kept within −1 to 1, and a value that is not a number reads 0.</summary>
    public void SetLeftStick(Vec2 stick) =>
        LeftStick = new Vec2(float.IsFinite(stick.X) ? Math.Clamp(stick.X, -1f, 1f) : 0f, float.IsFinite(stick.Y) ? Math.Clamp(stick.Y, -1f, 1f) : 0f);

    public void RequestWindowSize(int width, int height) => WindowSizeRequest = (Math.Max(1, width), Math.Max(1, height));

    /// <summary>The engine has applied <see cref="WindowSizeRequest"/>: the pointer's pixels follow the new size.</summary>
    internal void WindowResized(Vec2 screenSize) => _screenSize = screenSize;

    private void WithholdGamepad()
    {
        Array.Clear(_buttons);
        Array.Clear(_previousButtons);
        LeftStick = Vec2.Zero;
    }

    private void BeginGamepadFrame()
    {
        Array.Copy(_buttons, _previousButtons, _buttons.Length);
        WindowSizeRequest = null;
    }
}
