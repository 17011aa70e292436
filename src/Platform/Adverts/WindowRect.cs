namespace Arcstar.Platform.Adverts;

/// <summary>A rectangle of window pixels, from the window's top left corner with y down, as the window shows it.</summary>
public readonly record struct WindowRect(float X, float Y, float Width, float Height)
{
    public Vec2 Center => new(X + Width / 2, Y + Height / 2);

    public float Right => X + Width;

    public float Bottom => Y + Height;

    public bool Contains(Vec2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
}
