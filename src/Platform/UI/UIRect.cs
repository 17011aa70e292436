namespace Arcstar.Platform.UI;

/// <summary>An axis-aligned rectangle: its lower-left corner and its size (y up).</summary>
public readonly record struct UIRect(Vec2 Min, Vec2 Size)
{
    public Vec2 Max => Min + Size;
    public Vec2 Center => Min + Size * 0.5f;
    public float Width => Size.X;
    public float Height => Size.Y;

    public bool Contains(Vec2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Min.X + Size.X && p.Y <= Min.Y + Size.Y;

    public static UIRect FromMinMax(Vec2 min, Vec2 max) => new(min, max - min);
}
