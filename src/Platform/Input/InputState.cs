namespace Arcstar.Platform.Input;

/// <summary>
/// This frame's pointer, keys and gamepad, read once at the start of the frame. Pointer coordinates have their origin
/// at the bottom left with y up: <see cref="PointerViewport"/> from 0 to 1, <see cref="PointerScreen"/> in pixels.
/// </summary>
public sealed partial class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _previousKeys = new bool[KeyCount];
    private readonly List<string> _clicks = [];
    private bool _previousHeld;
    private Vec2 _screenSize = new(540, 960);

    /// <summary>The primary pointer button is held this frame.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown => PointerHeld && !_previousHeld;

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerUp => !PointerHeld && _previousHeld;

    public Vec2 PointerViewport { get; private set; } = new(0.5f, 0.5f);

    public Vec2 PointerScreen => PointerViewport * _screenSize;

    /// <summary>The window has the input focus (always, for a source that does not say otherwise).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>A desktop has one pointer; the switch is kept for the game to set.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public bool GetKey(Key key) => _keys[(int)key];

    public bool GetKeyDown(Key key) => _keys[(int)key] && !_previousKeys[(int)key];

    public bool GetKeyUp(Key key) => !_keys[(int)key] && _previousKeys[(int)key];

    /// <summary>Paths of UI controls (below "Canvas") that an input script clicks this frame.</summary>
    public IReadOnlyList<string> Clicks => _clicks;

    internal void BeginFrame(Vec2 screenSize)
    {
        _screenSize = screenSize;
        _previousHeld = PointerHeld;
        Array.Copy(_keys, _previousKeys, _keys.Length);
        _clicks.Clear();
        BeginGamepadFrame();
    }

    // Written by the input source during the frame's first step.
    public void SetPointer(bool held, Vec2 viewport)
    {
        PointerHeld = held;
        PointerViewport = viewport;
    }

    public void MovePointer(Vec2 viewport) => PointerViewport = viewport;

    public void SetFocus(bool focused) => HasFocus = focused;

    public void SetKey(Key key, bool held)
    {
        if (key != Key.None) _keys[(int)key] = held;
    }

    public void AddClick(string controlPath) => _clicks.Add(controlPath);

    /// <summary>Takes this frame's clicks of <paramref name="controlPath"/> out of the list; true when there was one.</summary>
    internal bool TakeClick(string controlPath)
    {
        // Asked every frame by the advert stand-in: a loop, where a predicate would allocate its closure each time.
        bool taken = false;
        for (int i = _clicks.Count - 1; i >= 0; i--)
        {
            if (_clicks[i] != controlPath) continue;
            _clicks.RemoveAt(i);
            taken = true;
        }
        return taken;
    }

    /// <summary>
    /// Keeps this frame's pointer, keys, gamepad and clicks from the game, as when something covers it (an advert on
    /// screen): nothing is held, nothing went down or up, and nothing is clicked.
    /// </summary>
    internal void Withhold()
    {
        PointerHeld = false;
        _previousHeld = false;
        Array.Clear(_keys);
        Array.Clear(_previousKeys);
        _clicks.Clear();
        WithholdGamepad();
    }
}

/// <summary>Something that writes the pointer, keys and gamepad at the start of each frame: the window, or a script.</summary>
public interface IInputSource
{
    void Poll(InputState input, double realTime);
}
