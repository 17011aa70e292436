/*
 * Draws small scenes in a real window, saves a screenshot and checks its pixels. Each test builds
 * a scene in a TestEngine, lets WindowHost.Run play it until the shot is taken, then loads the
 * image and projects world points through the same camera to find the pixels to read. The tests
 * cover a fill bar with a model, an effect and text, a picture drawn above a reserved strip, and
 * shadows after a caster has moved. MoveOnce supplies the movement during the run, as the test has
 * no control until Run returns.
 */
using Arcstar.Platform.Effects;
using Arcstar.Platform.Hosting;
using Arcstar.Platform.Hosting.Raylib;
using Arcstar.Platform.Rendering;
using Raylib_cs;
using Camera = Arcstar.Platform.Rendering.Camera;
using Material = Arcstar.Platform.Rendering.Material;

namespace Arcstar.Platform.Tests.Rendering.Raylib;

/// <summary>
/// xUnit runs the tests of one collection one after another, so the tests in this one do not have
/// windows open at the same time.
/// </summary>
[Collection(WindowCollection.Name)]
public class SceneDrawingTests
{
    /// <summary>The main camera at a point, looking along +z, and a sun.</summary>
    private static Camera CameraAndSun(TestEngine t, Vec3 at)
    {
        SceneObject cam = t.Create("cam");
        cam.Tag = "MainCamera";
        cam.Transform.SetPositionAndRotation(at, Quat.Identity);
        t.Create("sun").AddComponent<DirectionalLight>().Transform.LocalRotation = MathX.Euler(50, -30, 0);
        return cam.AddComponent<Camera>();
    }

    [SkippableFact]
    public void A_mannequin_a_bar_at_a_quarter_an_effect_and_text_reach_the_screen()
    {
        Display.Require();
        using var t = new TestEngine(ContentFixture.Game);
        Camera camera = CameraAndSun(t, new Vec3(0, 1.6f, -6));
        RenderSettings look = t.Create("look").AddComponent<RenderSettings>();
        look.FogEnd = look.FogStart;

        t.Scene.Instantiate(t.Engine.Content.LoadTemplate("models/enemy")!, new Vec3(0, 0, 0), MathX.Euler(0, 180, 0));
        SceneObject bar = t.Create("bar");
        bar.Transform.SetPositionAndRotation(new Vec3(0, 3.1f, 0), Quat.Identity);
        // The bar is widened to 4 units around x = 0, so the points at x = -1.9 and 1.9 used below
        // lie just inside its ends.
        bar.Transform.LocalScale = new Vec3(4, 4, 1);
        MeshRenderer r = bar.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Bar;
        r.Material = Material.Bar;
        r.Color = new Rgba(1, 0, 0);
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Fill", 0.25f);
        r.SetPropertyBlock(block);
        SceneObject fx = t.Scene.Instantiate(t.Engine.Content.LoadTemplate("VFX/Win/Stage")!, new Vec3(2, 0, 1), Quat.Identity);
        t.Create("text").AddComponent<WorldText>().Text = "25";

        string file = Path.Combine(t.DataDirectory, "shot.png");
        bool ok = WindowHost.Run(t.Engine, new WindowOptions { ScreenshotPath = file, ScreenshotAt = 0.4 });
        Assert.True(ok && File.Exists(file));
        Assert.True(fx.GetComponent<ParticleEffect>()!.ParticleCount > 0);

        // The image is native memory that the garbage collector does not free, hence the finally
        // block that unloads it even when an assertion fails.
        Image image = Raylib_cs.Raylib.LoadImage(file);
        try
        {
            // The bar's middle row, inside its border: a quarter red, the rest its dark back.
            Vec3 left = camera.WorldToViewportPoint(new Vec3(-1.9f, 3.1f, 0)), right = camera.WorldToViewportPoint(new Vec3(1.9f, 3.1f, 0));
            // Viewport y grows upwards from the bottom while image rows count down from the top,
            // so y is flipped.
            int row = (int)((1 - left.Y) * image.Height);
            int red = 0, dark = 0;
            for (int x = (int)(left.X * image.Width); x < (int)(right.X * image.Width); x++)
            {
                Color c = Raylib_cs.Raylib.GetImageColor(image, x, row);
                // Pixels that are neither clearly red nor clearly dark, such as blended ones at
                // the edge of the fill, are left out of both counts.
                if (c.R > 170 && c.G < 90 && c.B < 90) red++;
                else if (c.R < 70 && c.G < 70 && c.B < 70) dark++;
            }
            // Requires enough pixels for a meaningful ratio and also keeps the division on the
            // next line from being by zero.
            Assert.True(red + dark > 100, $"the bar row has {red} red and {dark} dark pixels");
            Assert.InRange((float)red / (red + dark), 0.2f, 0.3f);
            Assert.True(red > 0 && left.X < 0.5f, "the filled part is on the left");

            // The red enemy stands below the bar; the frame is far from a flat fill.
            int body = 0;
            var colours = new HashSet<int>();
            for (int y = image.Height / 2; y < image.Height; y += 2)
            {
                for (int x = 0; x < image.Width; x += 2)
                {
                    Color c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    // Keeps the top 5 bits of each channel, packed into 15 bits, so near-identical
                    // shades count as one colour. Pure red, for example, becomes 31 << 10 = 31744.
                    colours.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
                    // Only the middle half of the width counts towards the enemy, a quarter of the
                    // image on either side of the centre.
                    if (c.R > 150 && c.G < 90 && c.B < 90 && Math.Abs(x - image.Width / 2) < image.Width / 4) body++;
                }
            }
            Assert.True(body > 200, $"only {body} pixels of the enemy's red");
            Assert.True(colours.Count > 50, $"the frame has only {colours.Count} colours");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    [SkippableFact]
    public void With_a_strip_kept_at_the_window_s_foot_the_smoothed_picture_stays_where_the_camera_puts_it()
    {
        Display.Require();
        using var t = new TestEngine(ContentFixture.Game);
        Camera camera = CameraAndSun(t, new Vec3(0, 0, -6));
        SceneObject box = t.Create("box");
        // The box reaches 0.3 above and below its centre, so the points tested at 0.8 and -0.8 are
        // well clear of it unless the picture is shifted or stretched.
        box.Transform.LocalScale = new Vec3(0.6f, 0.6f, 0.6f);
        MeshRenderer r = box.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box;
        r.Color = new Rgba(1, 0, 0);
        // The banner's strip: the game draws into the window above it.
        const int Strip = 240;
        // Must be set before the run, so that the frame in the screenshot is laid out with the
        // strip in place.
        t.Engine.Screen.SetBottomInset(Strip);

        string file = Path.Combine(t.DataDirectory, "shot.png");
        Assert.True(WindowHost.Run(t.Engine, new WindowOptions { ScreenshotPath = file, ScreenshotAt = 0.3 }) && File.Exists(file));
        Image image = Raylib_cs.Raylib.LoadImage(file);
        try
        {
            // The game's picture fills the rows above the strip, so viewport heights are scaled by
            // this and not by the full image height.
            int gameHeight = image.Height - Strip;
            bool Red(Vec3 world)
            {
                Vec3 v = camera.WorldToViewportPoint(world);
                Color c = Raylib_cs.Raylib.GetImageColor(image, (int)(v.X * image.Width), (int)((1 - v.Y) * gameHeight));
                return c.R > 120 && c.G < 80 && c.B < 80;
            }
            Assert.True(Red(Vec3.Zero), "the box's middle is not red where the camera puts it");
            Assert.False(Red(new Vec3(0, 0.8f, 0)), "red above the box");
            Assert.False(Red(new Vec3(0, -0.8f, 0)), "red below the box");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    [SkippableFact]
    public void A_moved_caster_s_shadow_follows_it_and_the_still_casters_keep_theirs()
    {
        // The still casters are drawn from the sun once; a frame in which only a moving caster moved copies their
        // depths and draws the mover over them. Both shadows must be where the sun puts them after the move.
        Display.Require();
        using var t = new TestEngine(ContentFixture.Game);
        SceneObject cam = t.Create("cam");
        cam.Tag = "MainCamera";
        cam.Transform.SetPositionAndRotation(new Vec3(0, 9, -5), MathX.Euler(55, 0, 0));
        Camera camera = cam.AddComponent<Camera>();
        DirectionalLight sun = t.Create("sun").AddComponent<DirectionalLight>();
        // Low from the left, so that the shadows fall beside the boxes, not behind them.
        sun.Transform.LocalRotation = MathX.LookRotation(Vec3.Normalize(new Vec3(1, -1.2f, 0.2f)), Vec3.UnitY);
        RenderSettings look = t.Create("look").AddComponent<RenderSettings>();
        look.FogEnd = look.FogStart;
        look.ShadowStrength = 0.9f;

        // Makes a box whose Static flag decides whether it belongs to the still casters or to the
        // moving ones.
        MeshRenderer Box(string name, Vec3 at, bool still)
        {
            SceneObject o = t.Create(name);
            o.Transform.LocalPosition = at;
            MeshRenderer r = o.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box;
            r.Static = still;
            return r;
        }
        SceneObject floor = t.Create("floor");
        floor.Transform.LocalScale = new Vec3(3, 1, 3);
        // The ground casts no shadow itself and is an even grey, so differences in brightness on
        // it come from the light and the boxes' shadows.
        MeshRenderer ground = floor.AddComponent<MeshRenderer>();
        (ground.Mesh, ground.Static, ground.CastShadows, ground.Color) = (Primitives.Plane, true, false, new Rgba(0.45f, 0.45f, 0.45f));
        // Three units tall with its centre at 1.5, so it stands exactly on the ground at y = 0, as
        // the mover does.
        Box("still", new Vec3(-2.5f, 1.5f, 3), still: true).Transform.LocalScale = new Vec3(1, 3, 1);
        MeshRenderer mover = Box("mover", new Vec3(1, 1.5f, 1), still: false);
        mover.Transform.LocalScale = new Vec3(1, 3, 1);
        var moveTo = new Vec3(1, 1.5f, 5);
        mover.Object.AddComponent<MoveOnce>().To = moveTo;

        string file = Path.Combine(t.DataDirectory, "shot.png");
        Assert.True(WindowHost.Run(t.Engine, new WindowOptions { ScreenshotPath = file, ScreenshotAt = 0.6 }) && File.Exists(file));
        // Confirms that the move happened before the shot. Without it the shadow checks would say
        // nothing about a moved caster.
        Assert.Equal(moveTo, mover.Transform.Position);
        Image image = Raylib_cs.Raylib.LoadImage(file);
        try
        {
            // Where the sun's ray through a point up the box's middle meets the ground, past the box's foot.
            Vec3 ShadowOf(Vec3 foot)
            {
                // Travels along the ray from height 1.5 down to y = 0. With the sun along (1,
                // -1.2, 0.2) the point shifts by 1.5 / 1.2 = 1.25 in x and 0.25 in z, so the mover
                // at (1, 5) shades (2.25, 5.25). The length and sign of d cancel out, but d.Y must
                // not be zero.
                Vec3 d = sun.Direction;
                return new Vec3(foot.X, 1.5f, foot.Z) - d * (1.5f / d.Y);
            }
            int Brightness(Vec3 world)
            {
                Vec3 v = camera.WorldToViewportPoint(world);
                Color c = Raylib_cs.Raylib.GetImageColor(image, (int)(v.X * image.Width), (int)((1 - v.Y) * image.Height));
                return c.R + c.G + c.B;
            }
            // Open ground beyond the boxes and their shadows serves as the reference, so the
            // checks compare brightness within one picture rather than with fixed values.
            int lit = Brightness(new Vec3(0, 0, 8));
            Assert.True(Brightness(ShadowOf(new Vec3(-2.5f, 0, 3))) < lit * 0.8f, "the still box lost its shadow");
            Assert.True(Brightness(ShadowOf(moveTo)) < lit * 0.8f, "no shadow where the mover now stands");
            // The old place must be nearly as bright as open ground. The gap between 0.8 for
            // shadow and 0.9 for light keeps a half-faded shadow from passing as either.
            Assert.True(Brightness(ShadowOf(new Vec3(1, 0, 1))) > lit * 0.9f, "the mover's old shadow stayed behind");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}

/// <summary>Moves its object once, a few frames into the run.</summary>
internal sealed class MoveOnce : Behaviour
{
    /// <summary>
    /// Set after the component is added, which is early enough because it is first read on the
    /// tenth update.
    /// </summary>
    public Vec3 To { get; set; }
    private int _frames;

    protected internal override void OnUpdate()
    {
        // The counter equals 10 on a single update, so the object is moved once. The nine updates
        // before it let frames be drawn with the mover in its old place, which a leftover shadow
        // would need.
        if (++_frames == 10) Transform.LocalPosition = To;
    }
}
