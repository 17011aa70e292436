using Arcstar.Platform.Input;
using Raylib_cs;

namespace Arcstar.Platform.Hosting.Raylib;

/// <summary>The mouse is the pointer, in the game's area of the window (above a banner); the keyboard gives the keys.</summary>
internal sealed class RaylibInput(Screen screen) : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();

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
