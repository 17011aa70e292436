using Arcstar.Platform.Input;

namespace Arcstar.Game.Tests.desktop;

/// <summary>Keys, pad buttons and the stick that a test holds, on top of another source's pointer.</summary>
public sealed class TestKeys : IInputSource
{
    public IInputSource? Script { get; set; }
    public Dictionary<Key, bool> Keys { get; } = [];
    public Dictionary<GamepadButton, bool> Buttons { get; } = [];
    public Vec2 Stick { get; set; }

    public void Poll(InputState input, double realTime)
    {
        Script?.Poll(input, realTime);
        foreach ((Key k, bool held) in Keys) input.SetKey(k, held);
        foreach ((GamepadButton b, bool held) in Buttons) input.SetButton(b, held);
        input.SetLeftStick(Stick);
    }
}
