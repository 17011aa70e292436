/*
 * Checks how anchors, pivots and the canvas scale turn a RectTransform into a rectangle on the
 * screen. Each test makes a UIFixture with a window size and scaler mode, adds rectangles through
 * it, and where the layout must have run takes a step before reading. Canvas units are measured
 * against a reference of 1080 × 1920, and screen rectangles are in pixels with y pointing up.
 * Resizing goes through the engine's Screen, and what is anchored must keep its offset while its
 * place in pixels changes.
 */
using Arcstar.Platform.UI;

namespace Arcstar.Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Names the layout that a row of Layouts expects; the switch in the test below builds it. A
    /// new case needs its own arm there, since the last arm takes whatever is not listed.
    /// </summary>
    public enum Case { TopLeft, BottomStretch, CentreBottomRightPivot, PaddedChildOfTopLeft }

    // Screen rectangles in pixels (y up) of the same layout on a 540 × 960 window and a 1536 × 2048 one, scaled by
    // width (match 0) and by height (match 1). The canvas is 1080 × 1920 (540 wide), 1080 × 1440 or 1440 × 1920.
    public static TheoryData<Case, int, int, float, float, float, float, float> Layouts => new()
    {
        { Case.TopLeft, 540, 960, 0, 10, 895, 110, 945 },
        { Case.TopLeft, 1536, 2048, 0, 28.444f, 1863.111f, 312.889f, 2005.333f },
        { Case.TopLeft, 1536, 2048, 1, 21.333f, 1909.333f, 234.667f, 2016f },
        { Case.BottomStretch, 540, 960, 0, 10, 5, 530, 80 },
        { Case.BottomStretch, 1536, 2048, 0, 28.444f, 14.222f, 1507.556f, 227.556f },
        { Case.BottomStretch, 1536, 2048, 1, 21.333f, 10.667f, 1514.667f, 170.667f },
        { Case.CentreBottomRightPivot, 540, 960, 0, 220, 480, 270, 530 },
        { Case.CentreBottomRightPivot, 1536, 2048, 0, 625.778f, 1024f, 768, 1166.222f },
        { Case.CentreBottomRightPivot, 1536, 2048, 1, 661.333f, 1024f, 768, 1130.667f },
        { Case.PaddedChildOfTopLeft, 540, 960, 0, 15, 900, 105, 940 },
        { Case.PaddedChildOfTopLeft, 1536, 2048, 1, 32f, 1920f, 224f, 2005.333f },
    };

    /// <summary>
    /// For TopLeft on 540 × 960 the scale is 0.5: the pivot at (20, -30) from the top left corner
    /// becomes X 10 and Y 960 - 15 = 945, and the size 200 × 100 becomes 100 × 50, which gives 10,
    /// 895, 110, 945.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_and_pivots_place_rectangles_at_every_screen_size_and_scaler_mode(
        Case layout, int width, int height, float match, float minX, float minY, float maxX, float maxY)
    {
        using var f = new UIFixture(width, height, match);
        // Made in every case, since the padded case needs it as the parent.
        RectTransform topLeft = f.Rect("TopLeft", anchorMin: new Vec2(0, 1), pivot: new Vec2(0, 1), size: new Vec2(200, 100), pos: new Vec2(20, -30));
        // Where the anchors are apart, the size is added to the span between them: the bar is 1080
        // - 40 = 1040 wide, and the inner rectangle is its parent's 200 × 100 less 20 each way,
        // 180 × 80. Where they meet, the size is the size itself.
        RectTransform rt = layout switch
        {
            Case.TopLeft => topLeft,
            Case.BottomStretch => f.Rect("Bar", anchorMin: Vec2.Zero, anchorMax: new Vec2(1, 0), pivot: new Vec2(0.5f, 0), size: new Vec2(-40, 150), pos: new Vec2(0, 10)),
            Case.CentreBottomRightPivot => f.Rect("Corner", pivot: new Vec2(1, 0), size: new Vec2(100)),
            _ => f.Rect("Inner", topLeft.Transform, anchorMin: Vec2.Zero, anchorMax: Vec2.One, size: new Vec2(-20), pos: Vec2.Zero),
        };
        f.T.Step();
        UIRect r = f.UI.ScreenRectOf(rt)!.Value;
        Assert.Equal(minX, r.Min.X, 0.01f);
        Assert.Equal(minY, r.Min.Y, 0.01f);
        Assert.Equal(maxX, r.Max.X, 0.01f);
        Assert.Equal(maxY, r.Max.Y, 0.01f);
    }

    /// <summary>
    /// Match 0 takes width / 1080 and match 1 takes height / 1920. Between them the blend is
    /// geometric: 1080 × 1080 gives 1 and 0.5625, and halfway is the square root of their product,
    /// 0.75, where a plain average would give 0.78125.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0, 1f)]
    [InlineData(540, 960, 0, 0.5f)]
    [InlineData(1536, 2048, 1, 1.0667f)]
    [InlineData(1080, 2340, 0, 1f)]
    [InlineData(1080, 2340, 1, 1.21875f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)]
    public void The_scaler_matches_width_height_or_a_blend(int w, int h, float match, float expected)
    {
        using var f = new UIFixture(w, h, match);
        Assert.Equal(expected, f.Canvas.ScaleFactor, 0.001f);
    }

    [Fact]
    public void A_window_resize_keeps_anchored_positions_and_moves_the_transforms()
    {
        using var f = new UIFixture();
        RectTransform rt = f.Rect("TopLeft", anchorMin: new Vec2(0, 1), pivot: new Vec2(0, 1), size: new Vec2(200, 100), pos: new Vec2(20, -30));
        f.T.Step();
        Vec3 before = rt.Transform.LocalPosition;

        // Matched by width, the canvas shrinks from 1920 to 1440 units in height. Its top edge
        // moves from 960 to 720 above the centre, so the local Y of the pivot goes from 930 to 690
        // while the anchored position stays.
        f.T.Engine.Screen.Resize(1536, 2048);
        f.T.Step();

        Assert.Equal(new Vec2(20, -30), rt.AnchoredPosition);
        Assert.NotEqual(before, rt.Transform.LocalPosition);
        // The scale is now 1536 / 1080, about 1.422, so 30 units below the top are about 42.67
        // pixels.
        Assert.Equal(2048 - 30 * (1536 / 1080f), f.UI.ScreenRectOf(rt)!.Value.Max.Y, 0.01f);
    }

    /// <summary>
    /// Compares two ways to the same place: the tree from LayOut, and each rectangle working out
    /// its own bounds. Mixed anchors and three levels of nesting let an error in a parent show in
    /// its children.
    /// </summary>
    [Fact]
    public void The_laid_out_tree_places_every_rectangle_where_it_places_itself_after_a_resize()
    {
        using var f = new UIFixture();
        RectTransform panel = f.Rect("Panel", anchorMin: new Vec2(0.1f, 0.2f), anchorMax: new Vec2(0.9f, 0.7f), size: new Vec2(-40, 0), pos: new Vec2(15, -25));
        RectTransform row = f.Rect("Row", panel.Transform, anchorMin: new Vec2(0, 1), anchorMax: new Vec2(1, 1), pivot: new Vec2(0.5f, 1), size: new Vec2(-20, 120));
        RectTransform cell = f.Rect("Cell", row.Transform, anchorMin: new Vec2(1, 0), pivot: new Vec2(1, 0), size: new Vec2(80, 60), pos: new Vec2(-5, 5));
        // A plain object between two rectangles: its children's anchors count in nothing.
        SceneObject holder = f.T.Create("Holder", row.Transform);
        RectTransform loose = f.Rect("Loose", holder.Transform, anchorMin: Vec2.Zero, anchorMax: Vec2.One, size: new Vec2(30, 40));
        f.T.Step();

        f.T.Engine.Screen.Resize(1280, 720);
        // Called straight after the resize, with no step between, so the layout has to take up the
        // new screen size by itself.
        var tree = f.UI.LayOut();

        foreach (RectTransform rt in new[] { panel, row, cell, loose })
        {
            // Single also fails when an object is missing from the tree or is in it twice.
            UIElement e = tree.Elements.Single(x => x.Object == rt.Object);
            Assert.Equal(rt.Rect, e.Rect);
            UIRect placed = UITree.ScreenBounds(e.Rect, e.ToScreen), own = f.UI.ScreenRectOf(rt)!.Value;
            Assert.Equal(own.Min.X, placed.Min.X, 0.01f);
            Assert.Equal(own.Min.Y, placed.Min.Y, 0.01f);
            Assert.Equal(own.Max.X, placed.Max.X, 0.01f);
            Assert.Equal(own.Max.Y, placed.Max.Y, 0.01f);
        }
        Assert.Equal(new Vec2(-5, 5), cell.AnchoredPosition);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_the_reverse()
    {
        using var f = new UIFixture();
        RectTransform rt = f.Rect("Panel", anchorMin: new Vec2(1, 0), pivot: new Vec2(1, 0), pos: new Vec2(-10, 10));
        // Local position is the pivot's offset from the canvas centre: the bottom right corner (540, -960) plus the anchored position.
        Assert.Equal(new Vec3(530, -950, 0), rt.Transform.LocalPosition);

        // The pivot goes from X 530 to 130, and the anchor is at 540, so the anchored X becomes
        // 130 - 540 = -410. Nothing is stepped: each property must follow the other at once.
        rt.Transform.LocalPosition += new Vec3(-400, 0, 0);
        Assert.Equal(new Vec2(-410, 10), rt.AnchoredPosition);

        rt.AnchoredPosition = new Vec2(0, 0);
        Assert.Equal(new Vec3(540, -960, 0), rt.Transform.LocalPosition);
    }

    [Fact]
    public void UI_objects_are_on_the_UI_layer_unless_content_chose_another()
    {
        using var f = new UIFixture();
        RectTransform rt = f.Rect("Panel");
        SceneObject other = f.T.Create("Other", f.CanvasObject.Transform);
        // The layer has to be set before the RectTransform is added, as it is the adding that puts
        // an object on the UI layer.
        other.Layer = 8;
        other.AddComponent<RectTransform>();
        Assert.Equal((UISystem.UILayer, UISystem.UILayer, 8), (f.CanvasObject.Layer, rt.Object.Layer, other.Layer));
    }
}
