using Arcstar.Platform.Input;

namespace Arcstar.Platform.Hosting;

/// <summary>
/// Plays an <see cref="InputScript"/>: each command takes effect in the first frame at or after its time. The pointer
/// changes between up and down at most once a frame, so a press and a release are never lost in one frame; a key
/// command presses the key for one frame; a focus command holds until the next one.
/// </summary>
public sealed class ScriptInputSource(InputScript script) : IInputSource
{
    private readonly List<Key> _release = [];
    private int _next;
    private bool _held;
    private bool _focused = true;
    private Vec2 _position = new(0.5f, 0.5f);

    public bool Finished => _next >= script.Commands.Count;

    public void Poll(InputState input, double realTime)
    {
        foreach (Key k in _release) input.SetKey(k, false);
        _release.Clear();

        bool transitioned = false;
        while (_next < script.Commands.Count && script.Commands[_next].Time <= realTime + 1e-9)
        {
            ScriptCommand c = script.Commands[_next];
            bool changesButton = c.Action == ScriptAction.Down && !_held || c.Action == ScriptAction.Up && _held;
            if (changesButton && transitioned)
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
}
