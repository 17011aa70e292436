using Arcstar.Platform.UI;

namespace Arcstar.Platform.Tests.UI;

public class GlyphOutlineTests
{
    /// <summary>A picture of <paramref name="size"/> squared with one dot of <paramref name="value"/> in the middle.</summary>
    private static byte[] Dot(int size, byte value)
    {
        var a = new byte[size * size];
        a[size / 2 * size + size / 2] = value;
        return a;
    }

    private static string Rows(byte[] a, int size) =>
        string.Join("/", Enumerable.Range(0, size).Select(y => new string([.. Enumerable.Range(0, size).Select(x => a[y * size + x] > 0 ? '#' : '.')])));

    [Theory]
    // One step is the full neighbourhood, the next the nearest four: an eight-sided shape close to a circle.
    [InlineData(1, "......./......./..###../..###../..###../......./.......")]
    [InlineData(2, "......./..###../.#####./.#####./.#####./..###../.......")]
    [InlineData(3, ".#####./#######/#######/#######/#######/#######/.#####.")]
    public void A_dot_grows_into_an_eight_sided_shape(int radius, string expected)
    {
        byte[] grown = GlyphOutline.Grow(Dot(7, 255), 7, 7, radius);
        Assert.Equal(expected, Rows(grown, 7));
    }

    [Fact]
    public void Soft_edges_keep_their_coverage_and_the_edge_of_the_picture_is_no_wall()
    {
        // A half-covered pixel grows into half-covered pixels, not full ones; one in the corner grows inwards only.
        var a = new byte[5 * 5];
        a[0] = 128;
        byte[] grown = GlyphOutline.Grow(a, 5, 5, 1);
        Assert.Equal(new byte[] { 128, 128, 0 }, grown[..3]);
        Assert.Equal(128, grown[5 + 1]);
        Assert.Equal(0, grown[2 * 5 + 2]);
    }

    [Fact]
    public void A_picture_of_the_wrong_size_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => GlyphOutline.Grow(new byte[10], 4, 4, 1));
        Assert.Contains("10 coverage values for a 4 x 4 picture", e.Message);
    }
}
