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
                MaxOfNeighbours(coverage, b, width, height, alongRows: true, alongColumns: false);
                MaxOfNeighbours(b, coverage, width, height, alongRows: false, alongColumns: true);
            }
            else
            {
                MaxOfNeighbours(coverage, b, width, height, alongRows: true, alongColumns: true);
                b.CopyTo(coverage);
            }
        }
    }

    /// <summary>Each pixel the largest of itself and its neighbours along the rows, the columns, or both.</summary>
    private static void MaxOfNeighbours(ReadOnlySpan<byte> from, Span<byte> to, int width, int height, bool alongRows, bool alongColumns)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * width;
            for (int x = 0; x < width; x++)
            {
                int i = row + x;
                byte v = from[i];
                if (alongRows)
                {
                    if (x > 0 && from[i - 1] > v) v = from[i - 1];
                    if (x + 1 < width && from[i + 1] > v) v = from[i + 1];
                }
                if (alongColumns)
                {
                    if (y > 0 && from[i - width] > v) v = from[i - width];
                    if (y + 1 < height && from[i + width] > v) v = from[i + width];
                }
                to[i] = v;
            }
        }
    }
}
