/*
 * Checks the triangles that ImageGeometry.Build makes for an image, the pixels of the built-in
 * sprites, the line breaks of TextLayout and the file search of FontLocator. The fill tests go
 * through Build, which sets up one image and cuts it into a fixed rectangle, and Area, which adds
 * up the triangles it gets back. Comparing areas and corner positions leaves the geometry free to
 * split the shape into triangles in another way. Tests that need scene objects make their own
 * TestEngine and dispose it, so no test depends on another.
 */
using Arcstar.Platform.Content;
using Arcstar.Platform.UI;

namespace Arcstar.Platform.Tests.UI;

public class GraphicsTests
{
    /// <summary>
    /// Reads the vertices three at a time as separate triangles and adds half the absolute cross
    /// product of two sides, so the winding order does not matter. The triangle (0,0), (200,0),
    /// (0,100) gives 200 × 100 / 2 = 10000. Triangles that overlap count twice, so a matching total
    /// also speaks against overlaps. A vertex count that is not a multiple of three would throw on
    /// the index.
    /// </summary>
    private static float Area(List<UIVertex> triangles)
    {
        float area = 0;
        for (int i = 0; i < triangles.Count; i += 3)
        {
            Vec2 a = triangles[i].Position, b = triangles[i + 1].Position, c = triangles[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return area;
    }

    /// <summary>
    /// Cuts one image into a rectangle 200 wide and 100 high, centred on the origin, so the sign of
    /// a coordinate tells which half a vertex is in. The slice border is set to 30 for simple
    /// images too, where the expected areas show that it changes nothing.
    /// </summary>
    private static List<UIVertex> Build(FillMethod method, float amount, FillOrigin origin = FillOrigin.Auto, ImageType type = ImageType.Simple, bool clockwise = true)
    {
        using var t = new TestEngine();
        Image image = t.Create("I").AddComponent<Image>();
        (image.Sprite, image.Type, image.FillMethod, image.FillAmount, image.FillOrigin, image.FillClockwise, image.SliceBorder) =
            (Sprite.Named("rounded"), type, method, amount, origin, clockwise, 30);
        var triangles = new List<UIVertex>();
        ImageGeometry.Build(image, new UIRect(new Vec2(-100, -50), new Vec2(200, 100)), triangles);
        return triangles;
    }

    // The 200 × 100 rectangle has an area of 20000; radial fills turn through quadrants of the rectangle.
    [Theory]
    [InlineData(FillMethod.None, 0.3f, ImageType.Simple, 20000)]
    [InlineData(FillMethod.None, 0.3f, ImageType.Sliced, 20000)]
    [InlineData(FillMethod.Horizontal, 0.3f, ImageType.Simple, 6000)]
    [InlineData(FillMethod.Horizontal, 0.3f, ImageType.Sliced, 6000)]
    [InlineData(FillMethod.Vertical, 0.75f, ImageType.Sliced, 15000)]
    [InlineData(FillMethod.Radial, 0.25f, ImageType.Simple, 5000)]
    [InlineData(FillMethod.Radial, 0.5f, ImageType.Sliced, 10000)]
    [InlineData(FillMethod.Radial, 0.125f, ImageType.Simple, 2500)]
    [InlineData(FillMethod.Radial, 0.875f, ImageType.Sliced, 17500)]
    [InlineData(FillMethod.Radial, 0f, ImageType.Simple, 0)]
    public void Fills_cover_their_share_of_the_rectangle(FillMethod method, float amount, ImageType type, float area) =>
        Assert.Equal(area, Area(Build(method, amount, type: type)), 1f);

    /// <summary>A window's fill is cut again every frame it grows in: once its lists have grown, cutting makes no garbage.</summary>
    [Theory]
    [InlineData(FillMethod.Horizontal)]
    [InlineData(FillMethod.Vertical)]
    [InlineData(FillMethod.Radial)]
    public void Cutting_a_fill_again_allocates_nothing(FillMethod method)
    {
        using var t = new TestEngine();
        Image image = t.Create("I").AddComponent<Image>();
        (image.Sprite, image.Type, image.FillMethod, image.FillAmount) = (Sprite.Named("rounded"), ImageType.Sliced, method, 0.875f);
        var rect = new UIRect(new Vec2(-100, -50), new Vec2(200, 100));
        var triangles = new List<UIVertex>();
        // The first call is the warm-up: it grows the list and any buffers the geometry keeps.
        // Clear empties the list but keeps its capacity, so the second call can add the same
        // vertices without a new array.
        ImageGeometry.Build(image, rect, triangles);
        triangles.Clear();
        // The counter covers the current thread only, so work on other threads cannot disturb the
        // result. The difference is taken before Assert.Equal is entered, which keeps the
        // assertion's own allocations out of it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        ImageGeometry.Build(image, rect, triangles);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// With the rectangle centred on the origin, a quadrant is known by the signs of X and Y. The
    /// slack of 0.01 lets vertices on the centre lines come out slightly to the other side through
    /// rounding.
    /// </summary>
    [Fact]
    public void A_radial_fill_starts_at_the_top_and_turns_clockwise_by_default()
    {
        // A quarter from the top, clockwise, is the top right quadrant.
        Assert.All(Build(FillMethod.Radial, 0.25f), v => Assert.True(v.Position.X >= -0.01f && v.Position.Y >= -0.01f, $"{v.Position}"));
        Assert.All(Build(FillMethod.Radial, 0.25f, clockwise: false), v => Assert.True(v.Position.X <= 0.01f && v.Position.Y >= -0.01f, $"{v.Position}"));
        // Half of the width filled from the right spans X from 0 to 100; filled from the left it
        // would start at -100 and fail here.
        Assert.All(Build(FillMethod.Horizontal, 0.5f, FillOrigin.Right), v => Assert.True(v.Position.X >= -0.01f));
    }

    /// <summary>
    /// Two cases of the border: one that fits and is used as given, and one far too large that has
    /// to be cut down to the rectangle.
    /// </summary>
    [Fact]
    public void Slices_keep_their_corners_and_never_exceed_half_the_rectangle()
    {
        // The lower left corner of the rectangle is (-100, -50), so a border of 30 puts the inner
        // corner of that slice at (-70, -20).
        List<UIVertex> tris = Build(FillMethod.None, 1, type: ImageType.Sliced);
        // The corner at the lower left maps the sprite's corner (0 to 0.32) onto the first 30 units.
        Assert.Contains(tris, v => v.Position == new Vec2(-70, -20) && MathF.Abs(v.Uv.X - 0.32f) < 1e-5f && MathF.Abs(v.Uv.Y - 0.32f) < 1e-5f);

        using var t = new TestEngine();
        // A border of 500 cannot fit in 300 × 60. It is limited to half the shorter side, 60 / 2 =
        // 30, so the inner corner lands on (30, 30) and the ends can become half circles. The
        // slices must still cover the full 300 × 60 = 18000.
        Image pill = t.Create("P").AddComponent<Image>();
        (pill.Sprite, pill.Type, pill.SliceBorder) = (Sprite.Named("rounded"), ImageType.Sliced, 500);
        var pillTris = new List<UIVertex>();
        ImageGeometry.Build(pill, new UIRect(Vec2.Zero, new Vec2(300, 60)), pillTris);
        Assert.Contains(pillTris, v => v.Position == new Vec2(30, 30));
        Assert.Equal(18000, Area(pillTris), 1f);
    }

    [Fact]
    public void Every_sprite_made_in_code_draws_a_shape_with_clear_space_around_round_ones()
    {
        Assert.Contains("icon/lock", Sprite.Names);
        foreach (string name in Sprite.Names)
        {
            // Each listed name has to resolve, or the call on null fails the test. The picture has
            // four bytes for each pixel, and the loop below starts at index 3 to read the fourth,
            // the opacity.
            byte[] px = Sprite.Named(name)!.Rasterize(64);
            int opaque = 0, clear = 0;
            for (int i = 3; i < px.Length; i += 4)
            {
                if (px[i] > 200) opaque++;
                if (px[i] < 10) clear++;
            }
            // The two blurred sprites are judged by their clear pixels alone, since they need not
            // reach an opacity above 200 anywhere. The others need more than 150 opaque pixels of
            // the 64 × 64 = 4096.
            bool soft = name is "shadow" or "glow";
            Assert.True(soft ? clear > 100 : opaque > 150, $"{name}: {opaque} opaque pixels, {clear} clear");
            // Index 3 is the opacity of the first pixel, the top left corner. The three names left
            // out may reach into that corner.
            if (name != "rounded" && name != "button" && name != "shadow")
                Assert.True(px[3] < 10, $"{name}: the top left corner is not clear");
        }
    }

    /// <summary>
    /// The path in content carries the prefix "sprite/", which the sprite's own name lacks. The
    /// error has to name the component, the property and the path, so that a misspelling can be
    /// found in the scene.
    /// </summary>
    [Fact]
    public void Content_names_sprites_by_resource_path_and_a_wrong_one_is_an_error()
    {
        using var c = new ContentFixture()
            .Scene("good", """[ { "name": "I", "behaviours": [ { "type": "Image", "Sprite": "sprite/icon/music" } ] } ]""")
            .Scene("bad", """[ { "name": "I", "behaviours": [ { "type": "Image", "Sprite": "sprite/icon/musik" } ] } ]""");
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("good");
        Assert.Equal("icon/music", t.Scene.Find("I")!.GetComponent<Image>()!.Sprite!.Name);
        ContentException e = Assert.Throws<ContentException>(() => t.Engine.LoadFirstScene("bad"));
        Assert.Contains("Image.Sprite: no Sprite at resource path 'sprite/icon/musik'", e.Message);
    }

    /// <summary>
    /// Each character measures 1, so the width is a count of characters. With a width of 10, "the
    /// quick" takes 9 and the next word would not fit, so it starts a new line; "unbreakable" has
    /// no space and is cut after each 4 characters.
    /// </summary>
    [Theory]
    [InlineData("LEVEL 12", 100, "LEVEL 12")]
    [InlineData("the quick brown fox", 10, "the quick|brown fox")]
    [InlineData("the quick brown fox", 5, "the|quick|brown|fox")]
    [InlineData("unbreakable", 4, "unbr|eaka|ble")]
    [InlineData("one\ntwo three", 100, "one|two three")]
    [InlineData("", 10, "")]
    public void Text_wraps_at_spaces_and_inside_words_too_long_for_a_line(string text, float width, string expected)
    {
        var lines = new List<TextLine>();
        TextLayout.Lines(text, _ => 1f, width, wrap: true, lines);
        // A line's range may take in the space or line break it ends with, so the end is trimmed
        // before comparing.
        Assert.Equal(expected, string.Join("|", lines.Select(l => text[l.Start..l.End].TrimEnd())));
        Assert.All(lines, l => Assert.True(l.Width <= width, $"line width {l.Width}"));
    }

    [Fact]
    public void The_font_is_found_by_name_among_the_font_folders_in_order_of_preference()
    {
        string root = Path.Combine(Path.GetTempPath(), "arcstar-fonts-" + Guid.CreateVersion7().ToString("N"));
        try
        {
            // Both files lie below the folders that are searched, so the search has to go down
            // into subfolders. The folder "missing" is never created and must be passed over
            // without an exception. Empty files are enough, because only names are matched.
            Directory.CreateDirectory(Path.Combine(root, "a", "liberation"));
            Directory.CreateDirectory(Path.Combine(root, "b", "truetype", "dejavu"));
            File.WriteAllText(Path.Combine(root, "a", "liberation", "LiberationSans-Bold.ttf"), "");
            File.WriteAllText(Path.Combine(root, "b", "truetype", "dejavu", "DejaVuSans-Bold.ttf"), "");
            string[] folders = [Path.Combine(root, "missing"), Path.Combine(root, "a"), Path.Combine(root, "b")];
            // The order of names outranks the order of folders: DejaVu is in the later folder "b"
            // but comes first in the list, so it wins over Liberation in "a".
            Assert.EndsWith("DejaVuSans-Bold.ttf", FontLocator.Find(["DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf"], folders));
            Assert.EndsWith("LiberationSans-Bold.ttf", FontLocator.Find(["Nope.ttf", "LiberationSans-Bold.ttf"], folders));
            Assert.Null(FontLocator.Find(["Nope.ttf"], folders));
        }
        finally
        {
            // Runs when an assertion fails as well, so no folders pile up in the temporary
            // directory.
            Directory.Delete(root, recursive: true);
        }
    }
}
