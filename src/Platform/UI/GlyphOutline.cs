namespace Arcstar.Platform.UI;

/// <summary>
/// Grows the glyphs of a font's picture by a number of pixels, for the outline drawn behind text: one picture of every
/// glyph already fattened, drawn once in the outline's colour, in place of the text drawn again and again at offsets
/// around a circle (each copy a blended fill of every glyph on a software renderer).
/// </summary>
public static class GlyphOutline
{
    /// <summary>
    /// The coverage grown by <paramref name="radius"/> pixels: steps of the 3x3 neighbourhood and of the four nearest
    /// neighbours in turn, which grows an eight-sided shape close to a circle and keeps the soft edge of each glyph.
    /// </summary>
    public static byte[] Grow(ReadOnlySpan<byte> alpha, int width, int height, int radius)
    {
        if (alpha.Length != width * height) throw new ArgumentException($"{alpha.Length} coverage values for a {width} x {height} picture", nameof(alpha));
        byte[] grown = alpha.ToArray();
        GrowInPlace(grown, new byte[grown.Length], width, height, radius);
        return grown;
    }

    /// <summary>The same in place: <paramref name="coverage"/> is grown, <paramref name="scratch"/> (as long) is worked in.</summary>
    public static void GrowInPlace(Span<byte> coverage, Span<byte> scratch, int width, int height, int radius)
    {
        if (coverage.Length != width * height || scratch.Length < coverage.Length)
            throw new ArgumentException($"{coverage.Length} coverage values for a {width} x {height} picture", nameof(coverage));
        Span<byte> b = scratch[..coverage.Length];
        for (int step = 0; step < radius; step++)
        {
            if (step % 2 == 0)
            {
                // The full neighbourhood, in two passes: along rows, then along columns.
                MaxAlongRows(coverage, b, width, height);
                MaxAlongColumns(b, coverage, width, height);
            }
            else
            {
                Cross(coverage, b, width, height);
                b.CopyTo(coverage);
            }
        }
    }

    private static void MaxAlongRows(ReadOnlySpan<byte> from, Span<byte> to, int width, int height)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * width;
            for (int x = 0; x < width; x++)
            {
                byte v = from[row + x];
                if (x > 0 && from[row + x - 1] > v) v = from[row + x - 1];
                if (x + 1 < width && from[row + x + 1] > v) v = from[row + x + 1];
                to[row + x] = v;
            }
        }
    }

    private static void MaxAlongColumns(ReadOnlySpan<byte> from, Span<byte> to, int width, int height)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * width;
            for (int x = 0; x < width; x++)
            {
                byte v = from[row + x];
                if (y > 0 && from[row - width + x] > v) v = from[row - width + x];
                if (y + 1 < height && from[row + width + x] > v) v = from[row + width + x];
                to[row + x] = v;
            }
        }
    }

    private static void Cross(ReadOnlySpan<byte> from, Span<byte> to, int width, int height)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * width;
            for (int x = 0; x < width; x++)
            {
                byte v = from[row + x];
                if (x > 0 && from[row + x - 1] > v) v = from[row + x - 1];
                if (x + 1 < width && from[row + x + 1] > v) v = from[row + x + 1];
                if (y > 0 && from[row - width + x] > v) v = from[row - width + x];
                if (y + 1 < height && from[row + width + x] > v) v = from[row + width + x];
                to[row + x] = v;
            }
        }
    }
}
