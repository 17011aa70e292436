using Arcstar.Platform.UI.Raylib;

namespace Arcstar.Platform.Tests.UI.Raylib;

/// <summary>The mipmaps made with a sprite's pixels, laid out as the upload hands them to the driver.</summary>
public class SpriteMipmapTests
{
    [Fact]
    public void Each_level_follows_the_one_above_and_holds_the_rounded_mean_of_its_four_texels_per_channel()
    {
        // A 4 × 4 texture whose texel (x, y) has red 16·(4y + x), green 255 on the left half, blue 0 and alpha 1 on the
        // top row only: the 2 × 2 level's texels then differ in every channel, and the 1 × 1 one is their mean.
        var pixels = new byte[4 * 4 * 4];
        for (int y = 0; y < 4; y++)
        for (int x = 0; x < 4; x++)
        {
            int i = (y * 4 + x) * 4;
            pixels[i] = (byte)(16 * (4 * y + x));
            pixels[i + 1] = (byte)(x < 2 ? 255 : 0);
            pixels[i + 3] = (byte)(y == 0 ? 1 : 0);
        }

        Assert.Equal(64 + 16 + 4, SpriteTextures.ChainLength(4));
        var chain = new byte[SpriteTextures.ChainLength(4)];
        pixels.CopyTo(chain, 0);
        SpriteTextures.FillMipmaps(chain, 4);

        Assert.Equal(pixels, chain[..64]);
        // (0 + 16 + 64 + 80) / 4 = 40; (32 + 48 + 96 + 112) / 4 = 72; (128 + 144 + 192 + 208) / 4 = 168; 200 below it.
        Assert.Equal(new byte[] { 40, 255, 0, 1, 72, 0, 0, 1, 168, 255, 0, 0, 200, 0, 0, 0 }, chain[64..80]);
        // (40 + 72 + 168 + 200) / 4 = 120, (255 + 255) / 4 rounds to 128, (1 + 1 + 2) / 4 = 1.
        Assert.Equal(new byte[] { 120, 128, 0, 1 }, chain[80..]);
    }
}
