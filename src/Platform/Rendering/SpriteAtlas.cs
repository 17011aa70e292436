/*
 * Computes sprite images pixel by pixel from formulas, with no image files. Paint walks the cells
 * and asks Shade for the colour at each pixel centre; Shade mostly measures how far the point lies
 * inside a shape and lets Edge turn that into alpha. UvOf uses the same cell order as Paint, so
 * the two must change together. PaintDash builds a separate small texture, because a repeating
 * pattern cannot tile from within an atlas cell. Nothing is cached: each paint call returns a new
 * array.
 */
namespace Arcstar.Platform.Rendering;

/// <summary>
/// The one texture of every particle, trail and line sprite, painted in code: cells of 64 × 64 pixels, eight to a row.
/// Shapes are white with soft, anti-aliased alpha so that vertex colours tint them.
/// </summary>
public static class SpriteAtlas
{
    public const int Cell = 64;
    public const int Columns = 8;
    /// <summary>
    /// Eight columns by four rows give 32 cells; a sprite value of 32 or more would make Paint
    /// index past its buffer.
    /// </summary>
    public const int Rows = 4;
    public const int Width = Cell * Columns;
    public const int Height = Cell * Rows;

    /// <summary>Texture coordinates of a sprite's cell, one pixel in from its edges so that filtering never bleeds.</summary>
    public static (Vec2 Min, Vec2 Max) UvOf(ParticleSprite sprite)
    {
        // Sprite value 9 lands in column 1, row 1, so its U runs from 65/512 to 127/512 and its V
        // from 65/256 to 127/256.
        int i = (int)sprite;
        int col = i % Columns, row = i / Columns;
        var min = new Vec2((col * Cell + 1f) / Width, (row * Cell + 1f) / Height);
        var max = new Vec2(((col + 1) * Cell - 1f) / Width, ((row + 1) * Cell - 1f) / Height);
        return (min, max);
    }

    /// <summary>The atlas as RGBA bytes, rows from the top.</summary>
    public static byte[] Paint()
    {
        var pixels = new byte[Width * Height * 4];
        foreach (ParticleSprite s in Enum.GetValues<ParticleSprite>())
        {
            int i = (int)s;
            int col = i % Columns, row = i / Columns;
            for (int y = 0; y < Cell; y++)
            {
                for (int x = 0; x < Cell; x++)
                {
                    // Cell coordinates from −1 to 1, y up; u and v from 0 to 1 for ribbons.
                    float u = (x + 0.5f) / Cell, v = (y + 0.5f) / Cell;
                    // Samples sit at pixel centres, so px runs from about -0.98 to 0.98; y is
                    // flipped because rows count downwards.
                    float px = u * 2 - 1, py = 1 - v * 2;
                    Rgba c = Shade(s, px, py, u, v);
                    // Four bytes per pixel: the first pixel of sprite value 9 is at (64 * 512 +
                    // 64) * 4 = 131328.
                    int o = ((row * Cell + y) * Width + col * Cell + x) * 4;
                    pixels[o] = ToByte(c.R);
                    pixels[o + 1] = ToByte(c.G);
                    pixels[o + 2] = ToByte(c.B);
                    pixels[o + 3] = ToByte(c.A);
                }
            }
        }
        return pixels;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private const float Aa = 2.5f / Cell; // edge softness: about one pixel in cell units

    /// <summary>
    /// Alpha is 0.5 on the outline itself and reaches 1 or 0 half of Aa, about 0.02, inside or
    /// outside it.
    /// </summary>
    private static float Edge(float distanceInside) => Math.Clamp(distanceInside / Aa + 0.5f, 0, 1);

    private static Rgba White(float a) => new(1, 1, 1, Math.Clamp(a, 0, 1));

    /// <summary>
    /// The shapes use x, y and the radius r; the ribbons use u along their length and v across
    /// their width.
    /// </summary>
    private static Rgba Shade(ParticleSprite s, float x, float y, float u, float v)
    {
        float r = MathF.Sqrt(x * x + y * y);
        switch (s)
        {
            case ParticleSprite.SoftDot:
            {
                float k = Math.Clamp(1 - r, 0, 1);
                // Smoothstep: the slope is zero at the centre and at r = 1, so the dot fades out
                // without a visible rim.
                return White(k * k * (3 - 2 * k));
            }
            case ParticleSprite.Dot:
                return White(Edge(0.86f - r));
            case ParticleSprite.Ring:
                // A band of half-width 0.13 around radius 0.72, so it covers 0.59 to 0.85.
                return White(Edge(0.13f - MathF.Abs(r - 0.72f)));
            case ParticleSprite.Star:
                // The phase of a quarter turn makes one of the five points face up.
                return White(Edge(StarRadius(x, y, 5, 0.94f, 0.42f, MathF.PI / 2) - r));
            case ParticleSprite.Sparkle:
            {
                float spikes = Edge(StarRadius(x, y, 4, 0.98f, 0.16f, 0) - r);
                float glow = MathF.Exp(-r * r * 9) * 0.7f;
                return White(MathF.Max(spikes, glow));
            }
            case ParticleSprite.Heart:
            {
                float hx = x * 1.25f, hy = y * 1.25f + 0.2f;
                // The implicit heart curve is negative inside, hence the -f below; the scale and
                // shift above keep the whole heart within the cell.
                float f = MathF.Pow(hx * hx + hy * hy - 1, 3) - hx * hx * hy * hy * hy;
                return White(Math.Clamp(-f * 9 + 0.5f, 0, 1));
            }
            case ParticleSprite.Square:
            {
                float d = MathF.Max(MathF.Abs(x), MathF.Abs(y));
                return White(Edge(0.8f - d));
            }
            case ParticleSprite.Confetti:
            {
                float d = MathF.Max(MathF.Abs(x) / 0.55f, MathF.Abs(y) / 0.9f);
                // d is 1 on the border of a 0.55 by 0.9 half-size rectangle; multiplying by 0.55
                // gives back cell units across its long sides.
                return White(Edge((1 - d) * 0.55f));
            }
            case ParticleSprite.Petal:
            {
                // An ellipse with a small notch at its tip.
                float e = MathF.Sqrt(x * x / 0.3f + (y + 0.1f) * (y + 0.1f) / 0.72f);
                // The notch widens upwards from y = 0.55: at y = 0.7 it cuts away pixels with |x|
                // below about 0.09.
                float notch = y > 0.55f ? Edge(MathF.Abs(x) - (y - 0.55f) * 0.6f) : 1;
                return White(Edge((1 - e) * 0.5f) * notch);
            }
            case ParticleSprite.Smoke:
            {
                float n = Noise(x * 2.2f + 3, y * 2.2f + 7) * 0.6f + Noise(x * 5f + 11, y * 5f + 1) * 0.4f;
                // Noise moves the radius where the puff ends, from about 1.18 at n = 0 to 0.74 at
                // n = 1.
                float k = Math.Clamp(1 - r * (0.85f + 0.5f * n), 0, 1);
                return White(k * k * (3 - 2 * k) * 0.95f);
            }
            case ParticleSprite.Bubble:
            {
                float ring = Edge(0.1f - MathF.Abs(r - 0.8f));
                float inside = r < 0.8f ? 0.16f : 0;
                float hl = MathF.Exp(-((x + 0.32f) * (x + 0.32f) + (y - 0.32f) * (y - 0.32f)) * 40);
                // The strongest of rim, faint film and upper-left highlight wins, so overlaps do
                // not add up.
                return White(MathF.Max(MathF.Max(ring * 0.9f, inside), hl));
            }
            case ParticleSprite.Flame:
            {
                // A teardrop pointing up, bright at its heart.
                float w = 0.55f * Math.Clamp(1 - (y + 0.2f) * 0.55f, 0, 1.2f);
                // An ellipse whose half-width w shrinks with height, from 0.55 at y = -0.2 to
                // about 0.22 at y = 0.9, which draws it out into a teardrop.
                float d = MathF.Sqrt(x * x / MathF.Max(w * w, 1e-4f) + (y + 0.25f) * (y + 0.25f) / 0.56f);
                float k = Math.Clamp(1 - d, 0, 1);
                return White(MathF.Pow(k, 0.8f));
            }
            case ParticleSprite.Drop:
            {
                float w = y < -0.2f ? 0.6f : 0.6f * Math.Clamp((0.95f - y) / 1.15f, 0, 1);
                // Negative inside: a circle of radius 0.6 below y = -0.2, straight sides tapering
                // to a tip at 0.95 above. Both are 0.6 wide at the seam, so they join without a
                // step.
                float d = y < -0.2f ? MathF.Sqrt(x * x + (y + 0.2f) * (y + 0.2f)) - 0.6f : MathF.Abs(x) - w;
                return White(Edge(-d) * (y < 0.95f ? 1 : 0));
            }
            case ParticleSprite.Spark:
            {
                float along = Math.Clamp(1 - x * x, 0, 1);
                return White(MathF.Exp(-y * y * 40) * along);
            }
            case ParticleSprite.Shadow:
            {
                float k = Math.Clamp(1 - r, 0, 1);
                return White(MathF.Pow(k, 0.7f));
            }
            case ParticleSprite.RibbonSoft:
            {
                float d = MathF.Abs(v * 2 - 1);
                return White(Math.Clamp(1 - d * d, 0, 1));
            }
            case ParticleSprite.RibbonCore:
            {
                float d = v * 2 - 1;
                return White(MathF.Max(MathF.Exp(-d * d * 40), 0.45f * MathF.Exp(-d * d * 4)));
            }
            case ParticleSprite.RibbonRainbow:
            {
                Rgba[] bands =
                [
                    new(1f, 0.25f, 0.3f), new(1f, 0.6f, 0.2f), new(1f, 0.93f, 0.3f),
                    new(0.35f, 0.9f, 0.4f), new(0.3f, 0.6f, 1f), new(0.65f, 0.4f, 1f),
                ];
                // The clamp below 1 keeps the band index at 5 or less.
                float t = Math.Clamp(v, 0, 0.9999f) * bands.Length;
                int band = (int)t;
                float edge = MathF.Min(t - band, band + 1 - t);
                // Only the last 0.15 of a band is mixed with the next: t = 1.9 gives half of band
                // 1 and half of band 2, while t = 2.05 is plain band 2.
                Rgba c = edge < 0.15f && band + 1 < bands.Length && t - band > 0.5f ? Rgba.Lerp(bands[band], bands[band + 1], 0.5f) : bands[band];
                float d = MathF.Abs(v * 2 - 1);
                return c with { A = Edge(0.96f - d) };
            }
            case ParticleSprite.RibbonFlame:
            {
                float wobble = (Noise(u * 9, 3.7f) - 0.5f) * 0.5f;
                float d = MathF.Abs((v * 2 - 1) + wobble * (0.3f + u));
                // The ribbon narrows to half its width at u = 1, while the wobble above grows
                // along it.
                float k = Math.Clamp(1 - d / (1 - u * 0.5f), 0, 1);
                return White(MathF.Pow(k, 0.7f));
            }
            case ParticleSprite.RibbonLiquid:
            {
                float d = v * 2 - 1;
                float body = Edge(0.86f - MathF.Abs(d + (Noise(u * 6, 1.3f) - 0.5f) * 0.2f));
                // A highlight around d = -0.45 and a darker far side give a rounded look; this
                // goes into the colour, so tinting keeps it.
                float shade = 0.78f + 0.22f * MathF.Exp(-(d + 0.45f) * (d + 0.45f) * 30) - 0.12f * Math.Clamp(d, 0, 1);
                return new Rgba(shade, shade, shade, body);
            }
            case ParticleSprite.RibbonSmoke:
            {
                float n = Noise(u * 7 + 2, v * 3) * 0.7f + Noise(u * 17, v * 7 + 5) * 0.3f;
                float d = MathF.Abs(v * 2 - 1);
                return White(Math.Clamp(1 - d * (0.8f + n * 0.8f), 0, 1) * 0.85f);
            }
        }
        // A sprite without a case gets a fully transparent cell.
        return White(0);
    }

    /// <summary>Radius of a star's outline in the direction of (x, y).</summary>
    private static float StarRadius(float x, float y, int points, float outer, float inner, float phase)
    {
        float a = MathF.Atan2(y, x) - phase;
        float sector = MathF.PI * 2 / points;
        // % keeps the sign of a, so the sector is added and % applied again to bring negative
        // angles into range. With five points, angle 0 gives t = 1 (outer) and 36 degrees gives t
        // = 0 (inner); squaring t bends the sides inwards.
        float t = MathF.Abs(((a % sector) + sector) % sector / sector * 2 - 1); // 1 at a point, 0 between two
        return inner + (outer - inner) * t * t;
    }

    /// <summary>Smooth value noise from 0 to 1, the same on every run.</summary>
    private static float Noise(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        // Smoothing the fractions flattens the slope at lattice points, which hides the grid in
        // the blend of the four corner hashes.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi), b = Hash(xi + 1, yi), c = Hash(xi, yi + 1), d = Hash(xi + 1, yi + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y)
    {
        // Relies on integer arithmetic that wraps on overflow; the low 16 bits of the mixed value
        // then give 0 to 1 inclusive.
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>The repeating dash of an aim line: 64 × 16, a rounded dash over the first 60 % of u.</summary>
    public static byte[] PaintDash(out int width, out int height)
    {
        width = 64;
        height = 16;
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float cx = (x + 0.5f) / width, cy = (y + 0.5f) / height;
                // A capsule from u 0.1 to 0.5, as tall as the texture.
                float dx = MathF.Max(0, MathF.Abs(cx - 0.3f) - 0.2f) * width / height;
                float dy = MathF.Abs(cy - 0.5f);
                // dx was scaled by 64 / 16 = 4 into units of the height, like dy, so the caps come
                // out round. The radius of 0.42 adds 0.105 of u at each end, so the dash ends near
                // 0.6 and the rest is the gap.
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((0.42f - d) * height / 1.2f + 0.5f, 0, 1);
                int o = (y * width + x) * 4;
                // Transparent pixels are white too, so linear filtering does not darken the dash's
                // edge.
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = (byte)(a * 255);
            }
        }
        return px;
    }
}
