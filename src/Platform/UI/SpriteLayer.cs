namespace Arcstar.Platform.UI;

/// <summary>
/// One coloured shape of a sprite: a distance function of the point (0 to 1 across the sprite, y up) and of the size of
/// one pixel, a colour at each point, and a softness (0: an anti-aliased edge; more: a blur that wide, for shadows and glows).
/// </summary>
internal sealed record SpriteLayer(Func<Vec2, float, float> Distance, Func<Vec2, Rgba> Colour, float Softness = 0)
{
    public SpriteLayer(Func<Vec2, float, float> distance, Rgba colour, float softness = 0) : this(distance, _ => colour, softness) { }
}
