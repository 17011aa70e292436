using Arcstar.Platform.UI;
using Arcstar.Platform.UI.Raylib;

namespace Arcstar.Platform.Tests.UI.Raylib;

public class ScenePreparationTests
{
    // A title that shows, a panel that is hidden, and a window closed by a scale of zero.
    private const string Scene = """
        [ { "name": "Canvas", "behaviours": [ { "type": "Canvas" } ], "children": [
            { "name": "title", "behaviours": [ { "type": "RectTransform" }, { "type": "Text", "Value": "ARCSTAR", "FontSize": 80 } ] },
            { "name": "tag", "behaviours": [ { "type": "RectTransform" }, { "type": "Text", "Value": "hold", "FontSize": 30, "Bold": false } ] },
            { "name": "panel", "active": false, "children": [
                { "name": "hidden", "behaviours": [ { "type": "RectTransform" }, { "type": "Text", "Value": "later", "FontSize": 44 } ] } ] },
            { "name": "window", "scale": [0, 0, 1], "children": [
                { "name": "closed", "behaviours": [ { "type": "RectTransform" }, { "type": "Text", "Value": "win", "FontSize": 56 } ] } ] } ] } ]
        """;

    [Fact]
    public void A_loaded_scene_has_the_font_sizes_of_its_showing_texts_in_the_making_and_none_of_the_rest()
    {
        using ContentFixture c = new ContentFixture().Scene("s", Scene);
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("s");

        FontCache fonts = Assert.IsType<FontCache>(t.Engine.GetSystem<UISystem>().Pass?.Fonts);
        Assert.Equal([(false, 30), (true, 80)], fonts.Sizes.Distinct().Order());
    }
}
