using Arcstar.Platform.Hosting;
using Arcstar.Platform.Hosting.Raylib;
using Arcstar.Platform.UI;
using Raylib_cs;

namespace Arcstar.Platform.Tests.UI.Raylib;

[Collection(WindowCollection.Name)]
public class TextOutlineTests
{
    [SkippableFact]
    public void An_outline_rings_the_glyph_evenly_on_every_side()
    {
        // Drawn once from the glyphs grown for it (its first half second, from the text drawn at offsets): a ring
        // of about the outline's width on all four sides of a stroke, neither shifted nor clipped by the glyph's box.
        Display.Require();
        using var ui = new UIFixture(540, 960);
        Text text = ui.Rect("letter", size: new Vec2(600, 600)).Object.AddComponent<Text>();
        text.Value = "I";
        text.FontSize = 300;
        text.Color = Rgba.White;
        text.OutlineColor = new Rgba(0, 0, 0, 1);
        text.OutlineWidth = 6;
        // (An outline wider than the atlas leaves room for is drawn from copies; this one fits.)

        string file = Path.Combine(ui.T.DataDirectory, "outline.png");
        Assert.True(WindowHost.Run(ui.T.Engine, new WindowOptions { ScreenshotPath = file, ScreenshotAt = 1.5 }) && File.Exists(file));
        Raylib_cs.Image image = Raylib_cs.Raylib.LoadImage(file);
        try
        {
            Color At(int x, int y) => Raylib_cs.Raylib.GetImageColor(image, x, y);
            bool White(int x, int y) => At(x, y) is { R: > 230, G: > 230, B: > 230 };
            bool Dark(int x, int y) => At(x, y) is { R: < 60, G: < 60, B: < 60 };
            int cx = image.Width / 2, cy = image.Height / 2;
            Assert.True(White(cx, cy), "the letter's middle is not white");
            int left = cx, right = cx, top = cy, bottom = cy;
            while (White(left - 1, cy)) left--;
            while (White(right + 1, cy)) right++;
            while (White(cx, top - 1)) top--;
            while (White(cx, bottom + 1)) bottom++;
            // The canvas draws at half its reference size here: an outline of 6 units is 3 pixels.
            foreach ((string side, int x, int y, int dx, int dy) in new[] { ("left", left, cy, -1, 0), ("right", right, cy, 1, 0), ("top", cx, top, 0, -1), ("bottom", cx, bottom, 0, 1) })
            {
                Assert.True(Dark(x + 2 * dx, y + 2 * dy), $"no outline 2 pixels off the {side} of the stroke: {At(x + 2 * dx, y + 2 * dy)}");
                Assert.False(Dark(x + 6 * dx, y + 6 * dy), $"the outline reaches 6 pixels off the {side} of the stroke");
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
