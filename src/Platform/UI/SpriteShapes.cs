/*
 * Fills one table of named sprites during static initialisation; after that the class only answers
 * look-ups. Each sprite is a stack of layers, back to front, holding lambdas that give a signed
 * distance: negative inside the shape, positive outside. The helpers below build those distances
 * from Sdf primitives. Two tricks recur: MathF.Abs(d) - w turns an edge into a band 2w wide, and d
 * - r grows a shape by r. Shapes that hug the border subtract multiples of px, so their margin
 * stays constant in pixels, while the icons use fixed coordinates.
 */
namespace Arcstar.Platform.UI;

/// <summary>The sprites made in code, by name. Shapes are drawn in a unit square (y up) and stay a pixel and a half inside it.</summary>
internal static class SpriteShapes
{
    /// <summary>
    /// Must stay above every inset given to Rounded, which subtracts the inset from it.
    /// </summary>
    private const float Corner = 0.3f;
    /// <summary>
    /// Slightly more than Corner: the curve ends 0.3 plus 1.5 pixels in, so it fits within 0.32
    /// while a pixel is less than about 0.013 of the sprite.
    /// </summary>
    private const float Slice = 0.32f;

    /// <summary>
    /// Static fields initialise in textual order, so this stays above All: a shape evaluated during
    /// Build would otherwise see a zero centre.
    /// </summary>
    private static readonly Vec2 Mid = new(0.5f);
    private static readonly Dictionary<string, Sprite> All = Build();

    public static IReadOnlyCollection<string> Names => All.Keys;

    /// <summary>
    /// Null for an unknown name; the match is ordinal, so case counts.
    /// </summary>
    public static Sprite? Get(string name) => All.GetValueOrDefault(name);

    private static Dictionary<string, Sprite> Build()
    {
        var map = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        // Assigns by key, so a repeated name replaces the earlier sprite instead of throwing.
        void Add(string name, float slice, params SpriteLayer[] layers) => map[name] = new Sprite(name, slice, layers);
        Rgba white = Rgba.White;

        // Panels and buttons.
        Add("rounded", Slice, new SpriteLayer((p, px) => Rounded(p, px, 0), white));
        // The centre line is inset by the band's half width, 0.03, so the outer edge coincides
        // with that of "rounded" and the band runs 0.06 inwards.
        Add("frame", Slice, new SpriteLayer((p, px) => MathF.Abs(Rounded(p, px, 0.03f)) - 0.03f, white));
        // The second box is raised by 0.05 and is 0.05 less in half height, so its top meets the
        // base's top while its bottom sits 0.1 higher, leaving a darker lip below. Its gradient
        // lightens from y 0.1 to 0.9, and a translucent strip lies near the top.
        Add("button", Slice,
            new SpriteLayer((p, px) => Rounded(p, px, 0), new Rgba(0.62f, 0.62f, 0.66f)),
            new SpriteLayer((p, px) => Sdf.Box(p, new Vec2(0.5f, 0.5f + 0.05f), new Vec2(0.5f - 1.5f * px, 0.5f - 1.5f * px - 0.05f), Corner),
                p => Rgba.Lerp(new Rgba(0.86f, 0.86f, 0.88f), white, Math.Clamp((p.Y - 0.1f) / 0.8f, 0, 1))),
            new SpriteLayer((p, px) => Sdf.Box(p, new Vec2(0.5f, 0.86f), new Vec2(0.36f, 0.035f), 0.035f), new Rgba(1, 1, 1, 0.45f)));
        // The box stops 0.3 from the centre to leave the wide blur room to fade before the
        // sprite's edge.
        Add("shadow", 0.48f, new SpriteLayer((p, _) => Sdf.Box(p, Mid, new Vec2(0.3f), 0.12f), new Rgba(0, 0, 0, 1), 0.36f));

        // Round shapes.
        Add("circle", 0, new SpriteLayer((p, px) => Sdf.Circle(p, Mid, 0.5f - 1.5f * px), white));
        // The radius gives up the half width 0.07 first, so the outer edge matches "circle" and
        // the band is 0.14 wide.
        Add("ring", 0, new SpriteLayer((p, px) => MathF.Abs(Sdf.Circle(p, Mid, 0.5f - 1.5f * px - 0.07f)) - 0.07f, white));
        Add("ring_thin", 0, new SpriteLayer((p, px) => MathF.Abs(Sdf.Circle(p, Mid, 0.5f - 1.5f * px - 0.03f)) - 0.03f, white));
        Add("glow", 0, new SpriteLayer((p, _) => Sdf.Circle(p, Mid, 0.22f), white, 0.55f));
        Add("star", 0, new SpriteLayer((p, px) => Sdf.Star(p, new Vec2(0.5f, 0.47f), 0.5f - 2 * px, 0.47f) + 0.0f, white));
        // The face sits 0.03 above the rim's centre, so more of the dark rim shows below. The last
        // layer is a glint: a thin band cut by a sloping line that keeps only points with y above
        // 0.32 + 0.6x, the upper left.
        Add("coin", 0,
            new SpriteLayer((p, px) => Sdf.Circle(p, Mid, 0.5f - 1.5f * px), new Rgba(0.80f, 0.50f, 0.05f)),
            new SpriteLayer((p, px) => Sdf.Circle(p, new Vec2(0.5f, 0.53f), 0.44f), new Rgba(1f, 0.78f, 0.16f)),
            new SpriteLayer((p, px) => MathF.Abs(Sdf.Circle(p, new Vec2(0.5f, 0.53f), 0.33f)) - 0.025f, new Rgba(0.90f, 0.60f, 0.07f)),
            new SpriteLayer((p, px) => Sdf.Star(p, new Vec2(0.5f, 0.52f), 0.22f, 0.5f), new Rgba(0.93f, 0.62f, 0.06f)),
            new SpriteLayer((p, px) => Sdf.Intersect(MathF.Abs(Sdf.Circle(p, new Vec2(0.5f, 0.53f), 0.39f)) - 0.025f, -(p.Y - 0.62f) - (0.5f - p.X) * 0.6f),
                new Rgba(1f, 0.95f, 0.7f, 0.85f)));

        // Icons.
        Add("icon/music", 0, new SpriteLayer((p, _) => Music(p), white));
        Add("icon/vibration", 0, new SpriteLayer((p, _) => Vibration(p), white));
        Add("icon/shop", 0, new SpriteLayer((p, _) => Cart(p), white));
        Add("icon/lock", 0, new SpriteLayer((p, _) => Lock(p), white));
        Add("icon/close", 0, new SpriteLayer((p, _) => Sdf.Union(
            Sdf.Segment(p, new Vec2(0.22f), new Vec2(0.78f), 0.085f),
            Sdf.Segment(p, new Vec2(0.22f, 0.78f), new Vec2(0.78f, 0.22f), 0.085f)), white));
        Add("icon/arrow_right", 0, new SpriteLayer((p, _) => Arrow(p), white));
        Add("icon/arrow_left", 0, new SpriteLayer((p, _) => Arrow(Sdf.Rotate(p, Mid, 180)), white));
        // Rotate turns the sampled point, not the arrow, so the shape turns the opposite way: a
        // point at the top, turned by -90, lands on the right-hand tip, and the arrow points up.
        Add("icon/arrow_up", 0, new SpriteLayer((p, _) => Arrow(Sdf.Rotate(p, Mid, -90)), white));
        Add("icon/arrow_down", 0, new SpriteLayer((p, _) => Arrow(Sdf.Rotate(p, Mid, 90)), white));
        Add("icon/chevron_down", 0, new SpriteLayer((p, _) => Sdf.Path(p, 0.075f, new Vec2(0.22f, 0.64f), new Vec2(0.5f, 0.36f), new Vec2(0.78f, 0.64f)), white));
        // The corners run counter-clockwise, as in the other Convex calls here; subtracting 0.06
        // rounds and enlarges the triangle.
        Add("icon/play", 0, new SpriteLayer((p, _) => Sdf.Convex(p, new Vec2(0.34f, 0.24f), new Vec2(0.78f, 0.5f), new Vec2(0.34f, 0.76f)) - 0.06f, white));
        Add("icon/check", 0, new SpriteLayer((p, _) => Sdf.Path(p, 0.085f, new Vec2(0.2f, 0.52f), new Vec2(0.42f, 0.3f), new Vec2(0.8f, 0.72f)), white));
        Add("icon/slash", 0, new SpriteLayer((p, _) => Sdf.Segment(p, new Vec2(0.16f, 0.84f), new Vec2(0.84f, 0.16f), 0.07f), white));
        Add("icon/gear", 0, new SpriteLayer((p, _) => Gear(p), white));
        Add("icon/video", 0, new SpriteLayer((p, _) => Sdf.Union(
            Sdf.Box(p, new Vec2(0.4f, 0.5f), new Vec2(0.27f, 0.2f), 0.06f),
            Sdf.Convex(p, new Vec2(0.66f, 0.5f), new Vec2(0.9f, 0.3f), new Vec2(0.9f, 0.7f)) - 0.02f), white));
        return map;
    }

    /// <summary>
    /// Shrinks the half size and the corner radius by the same inset, which keeps inset outlines
    /// concentric with the full one.
    /// </summary>
    private static float Rounded(Vec2 p, float px, float inset) =>
        Sdf.Box(p, Mid, new Vec2(0.5f - 1.5f * px - inset), Corner - inset);

    /// <summary>
    /// Points right; the other directions reuse it. The shaft stops at 0.74, short of the head's
    /// tip at 0.78, so its end does not poke out.
    /// </summary>
    private static float Arrow(Vec2 p) => Sdf.Union(
        Sdf.Segment(p, new Vec2(0.2f, 0.5f), new Vec2(0.74f, 0.5f), 0.075f),
        Sdf.Path(p, 0.075f, new Vec2(0.5f, 0.78f), new Vec2(0.78f, 0.5f), new Vec2(0.5f, 0.22f)));

    private static float Music(Vec2 p)
    {
        float heads = Sdf.Union(Sdf.Circle(p, new Vec2(0.3f, 0.26f), 0.115f), Sdf.Circle(p, new Vec2(0.72f, 0.34f), 0.115f));
        float stems = Sdf.Union(
            Sdf.Box(p, new Vec2(0.385f, 0.53f), new Vec2(0.035f, 0.27f), 0.01f),
            Sdf.Box(p, new Vec2(0.805f, 0.6f), new Vec2(0.035f, 0.27f), 0.01f));
        // Slanted to cover both stem tops, which end at 0.80 on the left and 0.87 on the right.
        float beam = Sdf.Convex(p, new Vec2(0.35f, 0.7f), new Vec2(0.84f, 0.79f), new Vec2(0.84f, 0.9f), new Vec2(0.35f, 0.81f));
        return Sdf.Union(Sdf.Union(heads, stems), beam);
    }

    private static float Vibration(Vec2 p)
    {
        float body = Sdf.Box(p, Mid, new Vec2(0.17f, 0.31f), 0.06f);
        float screen = Sdf.Box(p, new Vec2(0.5f, 0.53f), new Vec2(0.11f, 0.21f), 0.02f);
        float phone = Sdf.Union(Sdf.Subtract(body, screen), Sdf.Circle(p, new Vec2(0.5f, 0.25f), 0.028f));
        // The largest float is a neutral start for a union, which keeps the smaller distance.
        float waves = float.MaxValue;
        foreach (float x in new[] { 0.2f, 0.8f })
            waves = Sdf.Union(waves, Sdf.Segment(p, new Vec2(x, 0.38f), new Vec2(x, 0.62f), 0.035f));
        foreach (float x in new[] { 0.08f, 0.92f })
            waves = Sdf.Union(waves, Sdf.Segment(p, new Vec2(x, 0.43f), new Vec2(x, 0.57f), 0.035f));
        return Sdf.Union(phone, waves);
    }

    private static float Cart(Vec2 p)
    {
        float basket = Sdf.Convex(p, new Vec2(0.32f, 0.36f), new Vec2(0.8f, 0.36f), new Vec2(0.88f, 0.66f), new Vec2(0.26f, 0.66f)) - 0.02f;
        // One stroke forms the grip, the slanting post and the rail under the basket; the rail's
        // lower edge, 0.26, clears the wheels' tops at 0.24.
        float handle = Sdf.Path(p, 0.04f, new Vec2(0.08f, 0.78f), new Vec2(0.2f, 0.78f), new Vec2(0.32f, 0.3f), new Vec2(0.8f, 0.3f));
        float wheels = Sdf.Union(Sdf.Circle(p, new Vec2(0.37f, 0.17f), 0.07f), Sdf.Circle(p, new Vec2(0.74f, 0.17f), 0.07f));
        return Sdf.Union(Sdf.Union(basket, handle), wheels);
    }

    private static float Lock(Vec2 p)
    {
        var c = new Vec2(0.5f, 0.58f);
        // The second term is negative only above c.Y, so just the upper half of the ring remains.
        float arc = Sdf.Intersect(MathF.Abs(Sdf.Circle(p, c, 0.19f)) - 0.055f, c.Y - p.Y);
        // Centred 0.19 either side of the middle and as thick as the arc, so they continue it;
        // they span y 0.41 to 0.59, overlapping both the arc and the body, whose top is 0.53.
        float legs = Sdf.Union(
            Sdf.Box(p, new Vec2(0.31f, 0.5f), new Vec2(0.055f, 0.09f), 0),
            Sdf.Box(p, new Vec2(0.69f, 0.5f), new Vec2(0.055f, 0.09f), 0));
        float body = Sdf.Box(p, new Vec2(0.5f, 0.32f), new Vec2(0.3f, 0.21f), 0.06f);
        float hole = Sdf.Union(Sdf.Circle(p, new Vec2(0.5f, 0.36f), 0.055f), Sdf.Box(p, new Vec2(0.5f, 0.27f), new Vec2(0.022f, 0.07f), 0.01f));
        // The keyhole is cut from the body alone, before the shackle is joined on.
        return Sdf.Union(Sdf.Union(arc, legs), Sdf.Subtract(body, hole));
    }

    private static float Gear(Vec2 p)
    {
        float d = Sdf.Circle(p, Mid, 0.29f);
        // Eight teeth at 45 degree steps. Each spans 0.2 to 0.4 from the centre, so it is rooted
        // in the 0.29 disc, sticks out 0.11 and stays clear of the 0.12 hole.
        for (int i = 0; i < 8; i++)
            d = Sdf.Union(d, Sdf.Box(Sdf.Rotate(p, Mid, i * 45f), new Vec2(0.5f, 0.8f), new Vec2(0.07f, 0.1f), 0.025f));
        return Sdf.Subtract(d, Sdf.Circle(p, Mid, 0.12f));
    }
}
