using Arcstar.Platform.Input;

namespace Arcstar.Platform.Hosting;

/// <summary>
/// Plays an <see cref="InputScript"/>: each command takes effect in the first frame at or after its time. The pointer
/// changes between up and down at most once a frame, and so does each key and button, so that no press or release is
/// lost when the frames are slow (a command waits for the next frame, and the commands after it keep their order); a
/// key or button command without down or up presses it for one frame, one with down holds it until its up; the stick
/// stays where the last stick command put it, and a focus command holds until the next one.
/// </summary>
public sealed class ScriptInputSource(InputScript script) : IInputSource
{
    private readonly List<Key> _release = [];
    private readonly List<GamepadButton> _releaseButtons = [];
    private readonly HashSet<Key> _keysChanged = [];
    private readonly HashSet<GamepadButton> _buttonsChanged = [];
    private int _next;
    private bool _held;
    private bool _focused = true;
    private Vec2 _position = new(0.5f, 0.5f);

    public bool Finished => _next >= script.Commands.Count;

    public void Poll(InputState input, double realTime)
    {
        _keysChanged.Clear();
        _buttonsChanged.Clear();
        foreach (Key k in _release) input.SetKey(k, false);
        _keysChanged.UnionWith(_release);
        _release.Clear();
        foreach (GamepadButton b in _releaseButtons) input.SetButton(b, false);
        _buttonsChanged.UnionWith(_releaseButtons);
        _releaseButtons.Clear();

        bool transitioned = false;
        while (_next < script.Commands.Count && script.Commands[_next].Time <= realTime + 1e-9)
        {
            ScriptCommand c = script.Commands[_next];
            bool changesButton = c.Action == ScriptAction.Down && !_held || c.Action == ScriptAction.Up && _held;
            if (changesButton && transitioned || ChangedThisFrame(c))
                break;
            switch (c.Action)
            {
                case ScriptAction.Down: _held = true; _position = c.Viewport; break;
                case ScriptAction.Move: _position = c.Viewport; break;
                case ScriptAction.Up: _held = false; break;
                case ScriptAction.Key:
                    input.SetKey(c.Key, true);
                    _release.Add(c.Key);
                    break;
                case ScriptAction.KeyDown:
                    input.SetKey(c.Key, true);
                    _release.Remove(c.Key);
                    break;
                case ScriptAction.KeyUp: input.SetKey(c.Key, false); break;
                case ScriptAction.Pad:
                    input.SetButton(c.Button, true);
                    _releaseButtons.Add(c.Button);
                    break;
                case ScriptAction.PadDown:
                    input.SetButton(c.Button, true);
                    _releaseButtons.Remove(c.Button);
                    break;
                case ScriptAction.PadUp: input.SetButton(c.Button, false); break;
                case ScriptAction.Stick: input.SetLeftStick(c.Viewport); break;
                case ScriptAction.Window: input.RequestWindowSize((int)c.Viewport.X, (int)c.Viewport.Y); break;
                case ScriptAction.Click: input.AddClick(c.Path!); break;
                case ScriptAction.FocusOut: _focused = false; break;
                case ScriptAction.FocusIn: _focused = true; break;
            }
            transitioned |= changesButton;
            _next++;
        }
        input.SetPointer(_held, _position);
        input.SetFocus(_focused);
    }

    // True when the command's key or button has already gone down or up in this frame; marks it changed otherwise.
    private bool ChangedThisFrame(ScriptCommand c) => c.Action switch
    {
        ScriptAction.Key or ScriptAction.KeyDown or ScriptAction.KeyUp => !_keysChanged.Add(c.Key),
        ScriptAction.Pad or ScriptAction.PadDown or ScriptAction.PadUp => !_buttonsChanged.Add(c.Button),
        _ => false,
    };
}
