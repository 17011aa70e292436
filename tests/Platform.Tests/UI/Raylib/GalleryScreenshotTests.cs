/*
 * Runs the gallery scene in a real window, saves a screenshot after one second and counts pixels
 * by colour. Each colour stands for one part of the picture: the title, the panels, the buttons
 * and the 3D floor behind them. Ranges of colour and minimum counts are used in place of a stored
 * picture, so small differences in drawing do not fail the test.
 */
using Arcstar.Platform.Hosting;
using Arcstar.Platform.Hosting.Raylib;
using Raylib_cs;

namespace Arcstar.Platform.Tests.UI.Raylib;

/// <summary>
/// xUnit runs the tests of one collection one after another, so the classes that share this name do
/// not open windows at the same time.
/// </summary>
[Collection(WindowCollection.Name)]
public class GalleryScreenshotTests
{
    [SkippableFact]
    public void The_gallery_draws_its_panels_buttons_and_texts_over_the_3D_scene()
    {
        Display.Require();
        using var t = new TestEngine(ContentFixture.Game);
        t.Engine.LoadFirstScene("ui_gallery");
        string file = Path.Combine(t.DataDirectory, "gallery.png");
        Assert.True(WindowHost.Run(t.Engine, new WindowOptions { ScreenshotPath = file, ScreenshotAt = 1.0 }) && File.Exists(file));

        Raylib_cs.Image image = Raylib_cs.Raylib.LoadImage(file);
        try
        {
            int titleYellow = 0, panelWhite = 0, buttonGreen = 0, grass = 0;
            // Every second pixel each way is read, a quarter of them all, and the minimums below
            // count these samples.
            for (int y = 0; y < image.Height; y += 2)
            {
                for (int x = 0; x < image.Width; x += 2)
                {
                    Color c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    // Only the top sixth counts for the title, as row 0 is the top of the image;
                    // yellow further down must not make up for a missing title.
                    if (y < image.Height / 6 && c.R > 230 && c.G is > 180 and < 230 && c.B < 110) titleYellow++;
                    if (c.R > 245 && c.G > 245 && c.B > 245) panelWhite++;
                    if (c.G > 150 && c.R < 90 && c.B is > 70 and < 140) buttonGreen++;
                    if (c.G > 200 && c.R is > 150 and < 200 && c.B < 150) grass++;
                }
            }
            Assert.True(titleYellow > 300, $"title: {titleYellow} yellow pixels");
            Assert.True(panelWhite > 8000, $"panels: {panelWhite} white pixels");
            Assert.True(buttonGreen > 500, $"buttons: {buttonGreen} green pixels");
            Assert.True(grass > 500, $"the 3D floor shows between the panels: {grass} pixels");
        }
        finally
        {
            // The pixels are in native memory that the garbage collector does not free, so they
            // are released even when an assertion fails.
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
