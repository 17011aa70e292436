using System.Globalization;
using System.Text;
using Arcstar.Platform.Files;

namespace Arcstar.Game;

/// <summary>
/// What the game wrote last, kept beside the save file (whose format is fixed and has no room for it): the SHA-256
/// of the save file and the last-write time it was given, and the SHA-256 of the previous copy. A file that matches
/// either hash is one the game wrote; one that differs but was written at that same time was damaged where it lies;
/// one written at another time comes from another writer (an older build, another program), and is taken as it is.
/// </summary>
public sealed record SaveCheck(string FileHash, long FileWriteTicks, string? PreviousHash)
{
    private const string Header = "arcstar save check 1";
    private const int CheckLength = 16;

    public static string Hash(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(Sha256.HashData(bytes));

    /// <summary>True when <paramref name="bytes"/> are the file or the previous copy the game wrote.</summary>
    public bool Vouches(ReadOnlySpan<byte> bytes)
    {
        string hash = Hash(bytes);
        return hash == FileHash || hash == PreviousHash;
    }

    /// <summary>The check as text, ending in a line that checks the lines above it, so that a damaged check is no check.</summary>
    public byte[] ToBytes()
    {
        var text = new StringBuilder(Header).Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"file {FileHash} {FileWriteTicks}\n");
        if (PreviousHash is not null) text.Append(CultureInfo.InvariantCulture, $"previous {PreviousHash}\n");
        string body = text.ToString();
        return Encoding.ASCII.GetBytes(body + "check " + Hash(Encoding.ASCII.GetBytes(body))[..CheckLength] + "\n");
    }

    /// <summary>The check those bytes hold, or null for anything else: a check that cannot be trusted is no check.</summary>
    public static SaveCheck? Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > 1024) return null;
        string all = Encoding.ASCII.GetString(bytes);
        int last = all.LastIndexOf("check ", StringComparison.Ordinal);
        if (last < 0 || all[last..] != "check " + Hash(Encoding.ASCII.GetBytes(all[..last]))[..CheckLength] + "\n") return null;
        string[] lines = all[..last].Split('\n');
        if (lines is not [Header, string file, .. string[] rest]) return null;
        string[] f = file.Split(' ');
        if (f is not ["file", string fileHash, string ticks] || !IsHash(fileHash) ||
            !long.TryParse(ticks, NumberStyles.None, CultureInfo.InvariantCulture, out long writeTicks))
            return null;
        string? previous = null;
        switch (rest)
        {
            case [""]:
                break;
            case [string p, ""] when p.Split(' ') is ["previous", string hash] && IsHash(hash):
                previous = hash;
                break;
            default:
                return null;
        }
        return new SaveCheck(fileHash, writeTicks, previous);
    }

    private static bool IsHash(string text) => text.Length == 64 && text.All(char.IsAsciiHexDigitLower);
}
