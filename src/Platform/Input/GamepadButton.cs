namespace Arcstar.Platform.Input;

/// <summary>
/// The buttons of a gamepad, named as on an Xbox-style pad: A is the lower face button, Start the right one of the
/// middle pair. Script names are the lower-case names ("a", "start", "up", "lb").
/// </summary>
public enum GamepadButton
{
    None,
    A, B, X, Y,
    Start, Back,
    Up, Down, Left, Right,
    LeftShoulder, RightShoulder,
}

public static class GamepadButtonNames
{
    private static readonly (string Name, GamepadButton Button)[] Names =
    [
        ("a", GamepadButton.A), ("b", GamepadButton.B), ("x", GamepadButton.X), ("y", GamepadButton.Y),
        ("start", GamepadButton.Start), ("back", GamepadButton.Back),
        ("up", GamepadButton.Up), ("down", GamepadButton.Down), ("left", GamepadButton.Left), ("right", GamepadButton.Right),
        ("lb", GamepadButton.LeftShoulder), ("rb", GamepadButton.RightShoulder),
    ];

    /// <summary>What a script error lists.</summary>
    public const string Listed = "a, b, x, y, start, back, up, down, left, right, lb, rb";

    /// <summary>The button for a script name, or <see cref="GamepadButton.None"/>.</summary>
    public static GamepadButton Parse(string name)
    {
        foreach ((string n, GamepadButton b) in Names)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return b;
        return GamepadButton.None;
    }

    /// <summary>The script name of a button.</summary>
    public static string NameOf(GamepadButton button)
    {
        foreach ((string n, GamepadButton b) in Names)
            if (b == button) return n;
        throw new ArgumentOutOfRangeException(nameof(button), button, "a button without a script name");
    }
}
