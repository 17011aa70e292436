namespace Arcstar.Platform.UI;

/// <summary>A corner of a drawn triangle: a point in the object's own space and a sprite coordinate (0 to 1, y up).</summary>
internal readonly record struct UIVertex(Vec2 Position, Vec2 Uv)
{
    public static UIVertex Lerp(UIVertex a, UIVertex b, float t) =>
        new(Vec2.Lerp(a.Position, b.Position, t), Vec2.Lerp(a.Uv, b.Uv, t));
}
