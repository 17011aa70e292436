/*
 * Draws a model view in a real window and reads the screenshot to see where the red box appears.
 * The view has its own eye and lies on a white panel in the upper left, while the main camera
 * would show the same box in the middle of the window. Red must be found in the view and be absent
 * from the middle, which proves both that the view draws the box and that the scene leaves it out.
 */
using Arcstar.Platform.Hosting;
using Arcstar.Platform.Hosting.Raylib;
using Arcstar.Platform.Rendering;
using Arcstar.Platform.UI;
using Camera = Arcstar.Platform.Rendering.Camera;
using Image = Arcstar.Platform.UI.Image;

namespace Arcstar.Platform.Tests.UI.Raylib;

[Collection(WindowCollection.Name)]
public class ModelViewDrawingTests
{
    [SkippableFact]
    public void A_view_draws_its_figure_in_its_rectangle_over_the_panel_behind_and_the_scene_leaves_it_out()
    {
        Display.Require();
        using var f = new UIFixture();
        SceneObject cam = f.T.Create("cam");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().Background = new Rgba(0.1f, 0.1f, 0.4f);
        cam.Transform.Position = new Vec3(0, 0, -10);

        // A white panel on the upper left, and on it a view of a red box; the box stands where the main camera
        // would show it in the middle of the window, were it the scene's.
        RectTransform panel = f.Rect("panel", anchorMin: new Vec2(0, 1), pivot: new Vec2(0, 1), size: new Vec2(500, 500), pos: new Vec2(40, -40));
        panel.Object.AddComponent<Image>().Color = Rgba.White;
        RectTransform viewRect = f.Rect("view", panel.Transform, size: new Vec2(400, 400));
        // The view looks from its own eye, 4 units in front of the origin, so the main camera's
        // place has no part in how large the box appears.
        ModelView view = viewRect.Object.AddComponent<ModelView>();
        (view.Eye, view.LookAt, view.FieldOfView) = (new Vec3(0, 0, -4), Vec3.Zero, 40);
        SceneObject box = f.T.Create("box", viewRect.Transform);
        box.Transform.LocalRotation = MathX.Euler(20, 30, 0);
        MeshRenderer r = box.AddComponent<MeshRenderer>();
        (r.Mesh, r.Color) = (Primitives.Box, new Rgba(0.9f, 0.1f, 0.1f));
        f.T.Step();
        // Makes sure the view has taken the box before a window is opened; otherwise the pixel
        // counts would fail with a less clear reason.
        Assert.True(view.Shows(r));

        string file = Path.Combine(f.T.DataDirectory, "view.png");
        Assert.True(WindowHost.Run(f.T.Engine, new WindowOptions { ScreenshotPath = file, ScreenshotAt = 0.2 }) && File.Exists(file));
        Raylib_cs.Image image = Raylib_cs.Raylib.LoadImage(file);
        try
        {
            // The panel is 500 canvas units from the top left corner at 40; the window is half the canvas's width.
            (int cx, int cy) = ((40 + 250) / 2, (40 + 250) / 2);
            int red = 0, white = 0;
            // The view is 400 canvas units wide, 200 pixels at half scale, so 100 pixels each way
            // from its centre (145, 145) cover it. Every second pixel gives 100 × 100 samples.
            for (int y = cy - 100; y < cy + 100; y += 2)
            {
                for (int x = cx - 100; x < cx + 100; x += 2)
                {
                    Raylib_cs.Color c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    // The box's own red is about 0.9 × 255 = 230. The limit of 120 leaves room for
                    // faces that come out darker.
                    if (c.R > 120 && c.G < 60 && c.B < 60) red++;
                    if (c.R > 240 && c.G > 240 && c.B > 240) white++;
                }
            }
            Assert.True(red > 600, $"only {red} pixels of the box in the view");
            Assert.True(white > 600, $"the panel shows around the box in {white} pixels only");

            int redInMiddle = 0;
            // 100 pixels each way around (270, 480), the middle of the 540 × 960 window. The panel
            // ends at (40 + 500) / 2 = 270 pixels from the top, above the first row read here, so
            // red from the view cannot be counted.
            for (int y = 380; y < 580; y += 2)
            {
                for (int x = 170; x < 370; x += 2)
                {
                    Raylib_cs.Color c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    if (c.R > 120 && c.G < 60 && c.B < 60) redInMiddle++;
                }
            }
            Assert.Equal(0, redInMiddle);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
