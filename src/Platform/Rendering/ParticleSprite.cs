namespace Arcstar.Platform.Rendering;

/// <summary>
/// The pictures of particles, trails and lines, drawn in code into one texture (<see cref="SpriteAtlas"/>). They are
/// white with alpha, so the vertex colour tints them, except the rainbow ribbon, which has its own colours.
/// </summary>
public enum ParticleSprite
{
    SoftDot, Dot, Ring, Star, Sparkle, Heart, Square, Petal, Smoke, Bubble, Flame, Drop, Spark, Shadow,
    /// <summary>Ribbons: u runs along the trail, v across it.</summary>
    RibbonSoft, RibbonRainbow, RibbonFlame, RibbonLiquid, RibbonSmoke, RibbonCore, Confetti,
}
