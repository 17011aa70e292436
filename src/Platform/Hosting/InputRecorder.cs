using System.Globalization;
using Arcstar.Platform.Input;

namespace Arcstar.Platform.Hosting;

/// <summary>
/// Writes the input of a run as an input script while it plays: it passes on what another source (the window, or a
/// script) gives each frame and writes a line for every change, stamped with the frame's time. Replayed with
/// <see cref="ScriptInputSource"/> at the same frame times and seed, the game sees the same input in the same
/// frames. The pointer's moves are written while it is held (the game reads no other), keys and buttons as down and
/// up, the window's size first and on every change, and the window's focus as it goes and comes back. Each frame's lines are flushed, so a crash keeps the play so far.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    private static readonly Key[] AllKeys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];
    private static readonly GamepadButton[] AllButtons = [.. Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.None)];

    private IInputSource? _inner;
    private readonly TextWriter _writer;
    private readonly Screen _screen;
    private readonly bool[] _keys = new bool[AllKeys.Length];
    private readonly bool[] _buttons = new bool[AllButtons.Length];
    private (int Width, int Height)? _window;
    private bool _held;
    private Vec2 _pointer;
    private Vec2 _stick;
    private bool _focused = true;
    private bool _disposed;
    private int _lines;

    /// <param name="writer">Where the script goes; disposed with the recorder.</param>
    /// <param name="screen">The window whose size is recorded.</param>
    /// <param name="header">Comment lines written first (without the "#"), such as how to replay the script.</param>
    public InputRecorder(TextWriter writer, Screen screen, IEnumerable<string> header)
    {
        _writer = writer;
        _screen = screen;
        foreach (string line in header) _writer.WriteLine("# " + line);
        _writer.Flush();
    }

    /// <summary>Records what <paramref name="inner"/> gives from now on (none: a run without input); returns the recorder, the engine's source.</summary>
    public IInputSource Wrap(IInputSource? inner)
    {
        _inner = inner;
        return this;
    }

    public void Poll(InputState input, double realTime)
    {
        _inner?.Poll(input, realTime);
        string t = Stamp(realTime);
        int before = _lines;

        (int, int) window = input.WindowSizeRequest ?? (_screen.WindowWidth, _screen.WindowHeight);
        if (_window != window)
        {
            _window = window;
            Write(t, $"window {window.Item1}x{window.Item2}");
        }
        RecordPointer(input, t);
        for (int i = 0; i < AllKeys.Length; i++)
        {
            bool held = input.GetKey(AllKeys[i]);
            if (held == _keys[i]) continue;
            _keys[i] = held;
            Write(t, $"key {KeyNames.NameOf(AllKeys[i])} {(held ? "down" : "up")}");
        }
        for (int i = 0; i < AllButtons.Length; i++)
        {
            bool held = input.GetButton(AllButtons[i]);
            if (held == _buttons[i]) continue;
            _buttons[i] = held;
            Write(t, $"pad {GamepadButtonNames.NameOf(AllButtons[i])} {(held ? "down" : "up")}");
        }
        if (input.LeftStick != _stick)
        {
            _stick = input.LeftStick;
            Write(t, $"stick {Number(_stick.X)} {Number(_stick.Y)}");
        }
        if (input.HasFocus != _focused)
        {
            _focused = input.HasFocus;
            Write(t, _focused ? "focus in" : "focus out");
        }
        foreach (string path in input.Clicks)
            Write(t, "click " + path);
        if (_lines != before) _writer.Flush();
    }

    private void RecordPointer(InputState input, string t)
    {
        Vec2 p = input.PointerViewport;
        if (input.PointerHeld && !_held)
        {
            Write(t, $"down {Number(p.X)} {Number(p.Y)}");
        }
        else if (_held)
        {
            if (p != _pointer) Write(t, $"move {Number(p.X)} {Number(p.Y)}");
            if (!input.PointerHeld) Write(t, "up");
        }
        _held = input.PointerHeld;
        _pointer = p;
    }

    private void Write(string time, string command)
    {
        _writer.Write(time);
        _writer.Write(' ');
        _writer.WriteLine(command);
        _lines++;
    }

    /// <summary>
    /// The frame's time cut down to the microsecond, never rounded up: a script command acts in the first frame at or
    /// after its time, so the replay meets it in the very frame it was recorded in.
    /// </summary>
    private static string Stamp(double realTime) => (Math.Floor(realTime * 1e6) / 1e6).ToString("0.######", CultureInfo.InvariantCulture);

    // The shortest text that reads back as the same float: the replay sees the very value the game saw.
    private static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _writer.Dispose();
    }
}
