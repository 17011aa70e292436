/*
 * Renders a small scene in a real window, saves a screenshot and checks by pixel colour that world
 * +x appears on the right. The test places a red and a blue box on opposite sides of the camera,
 * lets WindowHost.Run write the image, then has Count tally red and blue pixels in each half. A
 * mirrored picture would swap the tallies.
 */
using Arcstar.Platform.Hosting;
using Arcstar.Platform.Hosting.Raylib;
using Arcstar.Platform.Rendering;
using Raylib_cs;

namespace Arcstar.Platform.Tests.Raylib;

[Collection(WindowCollection.Name)]
public class ScreenshotTests
{
    [SkippableFact]
    public void A_red_box_at_plus_x_is_drawn_on_the_right_of_the_window()
    {
        Display.Require();
        using var t = new TestEngine();
        SceneObject cam = t.Create("cam");
        cam.Tag = "MainCamera";
        cam.Transform.SetPositionAndRotation(new Vec3(3, 11, 11), MathX.Euler(35, 0, 0));
        cam.AddComponent<Camera>();
        t.Create("sun").AddComponent<DirectionalLight>().Transform.LocalRotation = MathX.Euler(50, -30, 0);
        // The camera stands at x = 3 with no sideways turn, so boxes at x = 8 and x = −2 lie 5 to
        // either side of its centre line.
        AddBox(t, new Vec3(8, 1, 24), new Rgba(1, 0, 0));
        AddBox(t, new Vec3(-2, 1, 24), new Rgba(0, 0, 1));

        string file = Path.Combine(t.DataDirectory, "shot.png");
        bool ok = WindowHost.Run(t.Engine, new WindowOptions { ScreenshotPath = file, ScreenshotAt = 0.05 });
        Assert.True(ok && File.Exists(file));

        Image image = Raylib_cs.Raylib.LoadImage(file);
        try
        {
            (int redLeft, int redRight, int blueLeft, int blueRight, int distinct) = Count(image);
            // Count looks at every second pixel in both directions, so 500 counted pixels stand
            // for about 2000 in the image.
            Assert.True(redRight > 500 && redLeft == 0, $"red pixels: {redLeft} left, {redRight} right");
            Assert.True(blueLeft > 500 && blueRight == 0, $"blue pixels: {blueLeft} left, {blueRight} right");
            Assert.True(distinct > 3, $"the frame has only {distinct} colours");
        }
        finally
        {
            // The image holds native memory that the garbage collector does not free, so it is
            // released even when an assertion throws.
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private static void AddBox(TestEngine t, Vec3 at, Rgba colour)
    {
        SceneObject box = t.Create("box");
        box.Transform.LocalPosition = at;
        box.Transform.LocalScale = new Vec3(1.5f);
        MeshRenderer r = box.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box;
        r.Color = colour;
    }

    private static (int, int, int, int, int) Count(Image image)
    {
        int redL = 0, redR = 0, blueL = 0, blueR = 0;
        var colours = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                Color c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                // Five bits per channel are packed into one 15-bit number, so nearly equal shades
                // count as one colour. Red 200 and 207 both become 25, while 208 becomes 26.
                colours.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
                bool left = x < image.Width / 2;
                // Limits are used instead of exact values because lighting changes the shade of
                // the box faces.
                if (c.R > 120 && c.G < 60 && c.B < 60) { if (left) redL++; else redR++; }
                if (c.B > 120 && c.R < 60 && c.G < 80) { if (left) blueL++; else blueR++; }
            }
        }
        return (redL, redR, blueL, blueR, colours.Count);
    }
}
