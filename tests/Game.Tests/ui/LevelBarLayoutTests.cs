/*
 * Starts levels whose first stage is 1, 2 or 3 and whose last is always 4, and checks which of the
 * bar's four points and ticks can be seen. It then wins the first stage and looks for its tick in
 * the same place as its point.
 */
using Arcstar.Game.Tests.game;
using Arcstar.Platform.UI;

namespace Arcstar.Game.Tests.ui;

/// <summary>The level bar shows one point a stage the level has, and the first stage played is not ticked at its start.</summary>
public class LevelBarLayoutTests
{
    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 3)]
    [InlineData(3, 2)]
    public void A_level_of_fewer_stages_shows_only_its_points_unticked_and_ticks_the_stage_it_wins(int firstStage, int stageCount)
    {
        using var f = new LevelFixture();
        f.Level(new LevelLayout { KitCanvas = true, Stage = firstStage, StageCount = stageCount });
        GameController gc = f.Start(new LevelLayout().Name);
        f.T.Step(2);
        SceneObject Bar(string child) => f.Canvas("Lobby_window/Level_bar/" + child);
        // An object can be active yet scaled away, so both the hierarchy and the scale count.
        bool Shown(SceneObject o) => o.ActiveInHierarchy && o.Transform.LocalScale == Vec3.One;

        bool[] points = [.. Enumerable.Range(1, 4).Select(i => Shown(Bar("Dot_" + i)))];
        // With first stage 3 the expected row is false, false, true, true.
        Assert.Equal([.. Enumerable.Range(1, 4).Select(i => i >= firstStage)], points);
        Assert.DoesNotContain(Enumerable.Range(1, 4), i => Shown(Bar("Mark_" + i)));
        float[] xs = [.. Enumerable.Range(firstStage, stageCount).Select(i => Bar("Dot_" + i).GetComponent<RectTransform>()!.AnchoredPosition.X)];
        // The first and last points mirror each other about zero, so a shortened row is still
        // centred.
        Assert.Equal(-xs[0], xs[^1], 3);
        Assert.Equal(xs.OrderBy(x => x), xs);

        gc.Flow.WinStage();
        f.T.Step();
        Assert.True(Shown(Bar("Mark_" + firstStage)));
        Assert.Equal(xs[0], Bar("Mark_" + firstStage).GetComponent<RectTransform>()!.AnchoredPosition.X, 3);
    }
}
