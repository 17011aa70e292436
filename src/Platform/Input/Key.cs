namespace Arcstar.Platform.Input;

/// <summary>Keys the game reads. Script names are the lower-case names ("space", "escape", "4", "a", "left", "shift").</summary>
public enum Key
{
    None,
    Space, Escape, Enter, Backspace, Tab, Left, Right, Up, Down,
    /// <summary>Either shift key.</summary>
    Shift,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public static class KeyNames
{
    /// <summary>What a script error lists.</summary>
    public const string Listed = "a to z, 0 to 9, f1 to f12, space, enter, escape, tab, backspace, left, right, up, down, shift";

    /// <summary>The key for a script name, or <see cref="Key.None"/>.</summary>
    public static Key Parse(string name)
    {
        if (name.Length == 1)
        {
            char c = char.ToLowerInvariant(name[0]);
            if (c is >= '0' and <= '9') return Key.D0 + (c - '0');
            if (c is >= 'a' and <= 'z') return Key.A + (c - 'a');
            return Key.None;
        }
        return name.ToLowerInvariant() switch
        {
            "space" => Key.Space,
            "escape" or "esc" => Key.Escape,
            "enter" or "return" => Key.Enter,
            "backspace" => Key.Backspace,
            "tab" => Key.Tab,
            "left" => Key.Left,
            "right" => Key.Right,
            "up" => Key.Up,
            "down" => Key.Down,
            "shift" => Key.Shift,
            _ when name.Length is 2 or 3 && (name[0] is 'f' or 'F') && int.TryParse(name.AsSpan(1), out int f) && f is >= 1 and <= 12 => Key.F1 + (f - 1),
            _ => Key.None,
        };
    }

    /// <summary>The script name of a key, as <see cref="Parse"/> reads it back.</summary>
    public static string NameOf(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        >= Key.A and <= Key.Z => ((char)('a' + (key - Key.A))).ToString(),
        >= Key.F1 and <= Key.F12 => "f" + (key - Key.F1 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.None => throw new ArgumentOutOfRangeException(nameof(key), key, "no key has no name"),
        _ => key.ToString().ToLowerInvariant(),
    };
}
