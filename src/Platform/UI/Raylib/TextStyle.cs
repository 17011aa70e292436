namespace Arcstar.Platform.UI.Raylib;

/// <summary>What the drawing needs to know of a text, from a UI text or a world-space text.</summary>
internal readonly record struct TextStyle(
    string Value, float FontSize, TextAnchor Alignment, bool Wrap, bool ShrinkToFit, float LineSpacing, bool Bold,
    Rgba OutlineColor, float OutlineWidth, Rgba ShadowColor, Vec2 ShadowOffset)
{
    public static TextStyle Of(Text t) => new(t.Value, t.FontSize, t.Alignment, t.Wrap, t.ShrinkToFit, t.LineSpacing, t.Bold,
        t.OutlineColor, t.OutlineWidth, t.ShadowColor, t.ShadowOffset);
}
