/*
 * Checks the platform's own Sha256 in two ways: against known hashes written out as lowercase hex,
 * and against the framework's SHA256, whose name differs only in case, on random data of chosen
 * lengths.
 */
using System.Security.Cryptography;
using System.Text;
using Arcstar.Platform.Files;

namespace Arcstar.Platform.Tests.Files;

public class Sha256Tests
{
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void Known_messages_give_the_published_hashes(string message, string expected) =>
        Assert.Equal(expected, Convert.ToHexStringLower(Sha256.HashData(Encoding.ASCII.GetBytes(message))));

    // Lengths about the block's edges, where the padding takes one block or spills into a second.
    [Fact]
    public void Every_length_about_the_block_edges_agrees_with_the_framework()
    {
        var random = new Random(7);
        // The padding needs at least 9 bytes, one marker and eight for the length: 55 + 9 fills a
        // 64-byte block exactly, while 56 needs a second. The same edge returns at 119 and 120.
        foreach (int length in new[] { 1, 54, 55, 56, 57, 63, 64, 65, 119, 120, 127, 128, 129, 1000, 4099 })
        {
            var data = new byte[length];
            random.NextBytes(data);
            Assert.True(SHA256.HashData(data).AsSpan().SequenceEqual(Sha256.HashData(data)), $"length {length}");
        }
    }
}
