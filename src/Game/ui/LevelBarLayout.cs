using Arcstar.Platform.UI;

namespace Arcstar.Game;

/// <summary>
/// The level bar's points for the stages the level has: a level of fewer than four stages starts at a later stage, so
/// the points of the stages it skips are taken away and the rest spread over the bar. Without this, a three-stage
/// level would open with its first point ticked (the stage marks follow the stage number alone).
/// </summary>
public sealed class LevelBarLayout : Behaviour
{
    /// <summary>The distance from the first point to the last, in canvas units.</summary>
    public float Span = 390;

    /// <summary>The points of stages 1 to 4, and the marks that tick them, in stage order.</summary>
    public RectTransform?[] Points = [];
    public RectTransform?[] Marks = [];

    protected override void OnStart()
    {
        if (GameController.Of(Scene) is { } level) Arrange(level.StageCount);
    }

    public void Arrange(int stageCount)
    {
        int slots = Math.Max(Points.Length, Marks.Length);
        int count = Math.Clamp(stageCount, 1, slots);
        int first = slots - count;
        for (int i = 0; i < slots; i++)
        {
            bool played = i >= first;
            float x = count == 1 ? 0 : -Span / 2 + (i - first) * Span / (count - 1);
            Place(At(Points, i), played, x);
            Place(At(Marks, i), played, x);
        }
    }

    private static RectTransform? At(RectTransform?[] items, int i) => i < items.Length ? items[i] : null;

    // A point outside the level is shrunk away rather than deactivated: the stage marks are switched on by the stage number.
    private static void Place(RectTransform? point, bool played, float x)
    {
        if (point is null) return;
        point.Transform.LocalScale = played ? Vec3.One : Vec3.Zero;
        point.AnchoredPosition = new Vec2(x, point.AnchoredPosition.Y);
    }
}
