/*
 * Checks which font sizes are asked for as soon as a scene is loaded, before any step or drawing.
 * The scene holds texts that show and texts that do not, each with its own size, so a size in the
 * font cache tells which text asked for it.
 */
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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_loaded_scene_has_the_font_sizes_of_its_showing_texts_in_the_making_and_none_of_the_rest(bool headless)
    {
        using ContentFixture c = new ContentFixture().Scene("s", Scene);
        string data = Directory.CreateTempSubdirectory("arcstar-test-").FullName;
        // The engine has a block of its own so that it is disposed before its data directory is
        // deleted below.
        using (var engine = new Engine(new EngineOptions { Headless = headless, ContentRoot = c.Root, DataDirectory = data, Seed = 1, Log = new Logger { Sink = null } }))
        {
            engine.LoadFirstScene("s");
            // Fonts hang on the UI's drawing pass, and a missing pass gives null here as well.
            // With a window, only sizes 30 and 80 may be present: 44 is below the inactive panel
            // and 56 below the window scaled to zero. Distinct and Order make the check
            // independent of repeats and sequence, with false sorted before true.
            FontCache? fonts = engine.GetSystem<UISystem>().Pass?.Fonts;
            // A headless run draws no text: it makes no font.
            if (headless) Assert.Null(fonts);
            else Assert.Equal([(false, 30), (true, 80)], Assert.IsType<FontCache>(fonts).Sizes.Distinct().Order());
        }
        Directory.Delete(data, recursive: true);
    }
}
