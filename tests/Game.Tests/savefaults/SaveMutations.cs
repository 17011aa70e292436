using System.Buffers.Binary;
using Arcstar.Game.Tests.game;
using CsCheck;

namespace Arcstar.Game.Tests.savefaults;

/// <summary>
/// Save files to break: good files of several shapes (the game's own, other writers' layouts, members of newer
/// versions, objects nested thousands deep, cycles), and the ways a file gets broken (cut short, bits flipped,
/// numbers set to their limits, lengths made huge, pieces lost or repeated, bytes appended).
/// </summary>
internal static class SaveMutations
{
    private const int RootId = 1;

    public static readonly byte[][] Seeds =
    [
        SaveFormat.Write(SaveRecords.Varied()),
        new NrbfFileBuilder { LibraryName = "Assembly-CSharp", Arrays = Placement.Inline }.Build(SaveRecords.Varied()),
        new NrbfFileBuilder { Arrays = Placement.Before, String = Placement.After, ArrayIds = [9, 7, 8] }.Build(new Save()),
        With(RawMember.Int("bestScore", 77), RawMember.Text("nick", 40, "Kai"), RawMember.Ints("scores", 41, 1, 2, 3), RawMember.Cycle("pal", 42, 43, RootId, 5)),
        With(Nested("deep", 100, 3000)),
        With(ObjectsInACycle("items", 50)),
        Without("adsOff", "levelLost"),
    ];

    private static readonly int[] Limits = [0, 1, -1, 2, 4, 5, 11, 12, 13, 2399, 2400, 2401, int.MaxValue, int.MinValue, int.MaxValue - 1, 0x7F, 0x80, 0xFF];

    private static readonly int[] HugeLengths = [int.MaxValue, int.MaxValue / 2, 0x0FFFFFFF, 1 << 20, -1, int.MinValue];

    // Record types whose id is followed by a length or a count.
    private static readonly byte[] Counted = [5, 6, 7, 12, 15, 16, 17];

    public static readonly Gen<(string Kind, Func<byte[], byte[]> Apply)> One = Gen.OneOf(
        Gen.Double[0, 1].Select(f => Named("cut short", b => b[..(int)(b.Length * f)])),
        Gen.Select(Gen.Double[0, 1], Gen.Int[0, 7], (f, bit) => Named("bit flip", b => Flip(b, f, bit))),
        Gen.Select(Gen.Double[0, 1], Gen.OneOfConst(Limits), (f, v) => Named("limit value", b => Put(b, (int)((b.Length - 4) * f), v))),
        Gen.Select(Gen.Double[0, 1], Gen.OneOfConst(HugeLengths), (f, v) => Named("huge length", b => HugeAfterRecordType(b, f, v))),
        Gen.Select(Gen.Double[0, 1], Gen.Double[0, 0.2], (f, g) => Named("piece lost", b => Remove(b, f, g))),
        Gen.Select(Gen.Double[0, 1], Gen.Double[0, 0.2], (f, g) => Named("piece repeated", b => Repeat(b, f, g))),
        Gen.Byte.Array[1, 16].Select(tail => Named("bytes appended", b => [.. b, .. tail])));

    /// <summary>None to three breakages, one after the other, and their names for the report.</summary>
    public static readonly Gen<(string Kind, Func<byte[], byte[]> Apply)> Breakages =
        One.Array[0, 3].Select(steps => (
            steps.Length == 0 ? "unbroken" : string.Join(" + ", steps.Select(s => s.Kind).Distinct().Order()),
            (Func<byte[], byte[]>)(bytes => steps.Aggregate(bytes, (b, step) => step.Apply(b)))));

    private static (string, Func<byte[], byte[]>) Named(string kind, Func<byte[], byte[]> apply) => (kind, apply);

    private static byte[] Flip(byte[] b, double at, int bit)
    {
        if (b.Length == 0) return b;
        byte[] c = [.. b];
        c[(int)((c.Length - 1) * at)] ^= (byte)(1 << bit);
        return c;
    }

    private static byte[] Put(byte[] b, int at, int value)
    {
        if (at < 0 || at + 4 > b.Length) return b;
        byte[] c = [.. b];
        BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(at), value);
        return c;
    }

    // Finds a record type at or after the chosen place and makes the number after its id huge.
    private static byte[] HugeAfterRecordType(byte[] b, double from, int value)
    {
        for (int i = (int)(b.Length * from); i < b.Length - 9; i++)
            if (Array.IndexOf(Counted, b[i]) >= 0) return Put(b, i + 5, value);
        return b;
    }

    private static byte[] Remove(byte[] b, double at, double share)
    {
        int start = (int)(b.Length * at), count = Math.Min(b.Length - start, (int)(b.Length * share) + 1);
        return count <= 0 ? b : [.. b[..start], .. b[(start + count)..]];
    }

    private static byte[] Repeat(byte[] b, double at, double share)
    {
        int start = (int)(b.Length * at), count = Math.Min(b.Length - start, (int)(b.Length * share) + 1);
        return count <= 0 ? b : [.. b[..(start + count)], .. b[start..]];
    }

    private static byte[] With(params RawMember[] extra)
    {
        var builder = new NrbfFileBuilder();
        builder.Extra.AddRange(extra);
        return builder.Build(SaveRecords.Varied());
    }

    private static byte[] Without(params string[] members)
    {
        var builder = new NrbfFileBuilder();
        builder.Omit.UnionWith(members);
        return builder.Build(SaveRecords.Varied());
    }

    /// <summary>Objects "Node" written inside one another <paramref name="depth"/> deep; the innermost refers back to the outermost.</summary>
    private static RawMember Nested(string name, int firstId, int depth)
    {
        var o = new NrbfFileBuilder.Out();
        for (int i = 0; i < depth; i++)
        {
            o.Byte(4); o.Int(firstId + i); o.Str("Node"); o.Int(1); o.Str("next"); o.Byte(2);
        }
        o.Byte(9); o.Int(firstId);
        return new RawMember(name, 2, [], o.Bytes(), []);
    }

    /// <summary>An object array holding itself, the root, a typed number, a null and a string.</summary>
    private static RawMember ObjectsInACycle(string name, int id)
    {
        var value = new NrbfFileBuilder.Out();
        value.Byte(9); value.Int(id);
        var records = new NrbfFileBuilder.Out();
        records.Byte(16); records.Int(id); records.Int(5);
        records.Byte(9); records.Int(id);
        records.Byte(9); records.Int(RootId);
        records.Byte(8); records.Byte(9); records.Int(-7); records.Int(-1);
        records.Byte(10);
        records.Byte(6); records.Int(id + 1); records.Str("x");
        return new RawMember(name, 2, [], value.Bytes(), records.Bytes());
    }
}
