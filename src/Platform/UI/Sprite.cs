using Arcstar.Platform.Content;

namespace Arcstar.Platform.UI;

/// <summary>
/// A picture made in code from shapes, sharp at any size: content names it by resource path ("sprite/rounded",
/// "sprite/icon/lock"; <see cref="Names"/> lists them all). White sprites take the colour of the image that shows them.
/// Sliceable sprites (rounded rectangles, frames, shadows) keep their corners when stretched.
/// </summary>
public sealed class Sprite : IContentAsset<Sprite>
{
    public const string PathPrefix = "sprite/";

    private readonly SpriteLayer[] _layers;

    internal Sprite(string name, float sliceFraction, SpriteLayer[] layers)
    {
        Name = name;
        SliceFraction = sliceFraction;
        _layers = layers;
    }

    public string Name { get; }

    public string ResourcePath => PathPrefix + Name;

    /// <summary>Each corner's share of the sprite's width and height when nine-sliced; 0 for sprites that do not slice.</summary>
    public float SliceFraction { get; }

    /// <summary>Every sprite there is, by name (without "sprite/").</summary>
    public static IReadOnlyCollection<string> Names => SpriteShapes.Names;

    /// <summary>The sprite of this name, or null.</summary>
    public static Sprite? Named(string name) => SpriteShapes.Get(name);

    static Sprite? IContentAsset<Sprite>.LoadAsset(ContentStore store, string resourcePath) =>
        resourcePath.StartsWith(PathPrefix, StringComparison.Ordinal) ? Named(resourcePath[PathPrefix.Length..]) : null;

    /// <summary>
    /// Draws the sprite into a square of <paramref name="size"/> pixels: RGBA bytes, rows from the top, colour not
    /// premultiplied. Fully transparent pixels keep the colour of the nearest shape so that filtering leaves no dark fringe.
    /// </summary>
    public byte[] Rasterize(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 2);
        var pixels = new byte[size * size * 4];
        Rasterize(size, pixels);
        return pixels;
    }

    /// <summary>As <see cref="Rasterize(int)"/>, into the first size × size × 4 bytes of <paramref name="pixels"/>.</summary>
    public void Rasterize(int size, Span<byte> pixels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(pixels.Length, size * size * 4, nameof(pixels));
        float px = 1f / size;
        Rgba fringe = _layers[0].Colour(new Vec2(0.5f));
        for (int y = 0; y < size; y++)
        {
            float v = 1f - (y + 0.5f) * px;
            for (int x = 0; x < size; x++)
            {
                var p = new Vec2((x + 0.5f) * px, v);
                // "Over" compositing in premultiplied terms.
                float r = 0, g = 0, b = 0, a = 0;
                foreach (SpriteLayer layer in _layers)
                {
                    float d = layer.Distance(p, px);
                    float width = Math.Max(px, layer.Softness);
                    float cover = Math.Clamp(0.5f - d / width, 0f, 1f);
                    if (layer.Softness > 0) cover = cover * cover * (3 - 2 * cover);
                    if (cover <= 0) continue;
                    Rgba c = layer.Colour(p);
                    float ca = c.A * cover;
                    r = c.R * ca + r * (1 - ca);
                    g = c.G * ca + g * (1 - ca);
                    b = c.B * ca + b * (1 - ca);
                    a = ca + a * (1 - ca);
                }
                int i = (y * size + x) * 4;
                if (a > 1e-4f)
                {
                    pixels[i] = ToByte(r / a);
                    pixels[i + 1] = ToByte(g / a);
                    pixels[i + 2] = ToByte(b / a);
                }
                else
                {
                    pixels[i] = ToByte(fringe.R);
                    pixels[i + 1] = ToByte(fringe.G);
                    pixels[i + 2] = ToByte(fringe.B);
                }
                pixels[i + 3] = ToByte(a);
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"Sprite({Name})";
}
