namespace Arcstar.Game.Tests.game;

/// <summary>
/// A member as it stands in a file: its binary type, its additional type information, the bytes of its value in the
/// root's values, and the records it refers to, written after the root's arrays.
/// </summary>
public sealed record RawMember(string Name, byte BinaryType, byte[] TypeInfo, byte[] Value, byte[] Records)
{
    public static RawMember Int(string name, int value) => new(name, 0, [8], Bytes(o => o.Int(value)), []);

    public static RawMember Text(string name, int id, string value) => new(name, 1, [], Bytes(o => { o.Byte(6); o.Int(id); o.Str(value); }), []);

    public static RawMember Ints(string name, int id, params int[] values) => new(name, 7, [8], Bytes(o => { o.Byte(9); o.Int(id); }), Bytes(o =>
    {
        o.Byte(15); o.Int(id); o.Int(values.Length); o.Byte(8);
        foreach (int v in values) o.Int(v);
    }));

    /// <summary>
    /// An object of class "Pal" from library "Friends" (id <paramref name="libraryId"/>) whose member "self" refers to
    /// itself, "root" to the file's root object and "n" holds <paramref name="n"/>: a cycle through the root.
    /// </summary>
    public static RawMember Cycle(string name, int id, int libraryId, int rootId, int n) => new(name, 2, [], Bytes(o => { o.Byte(9); o.Int(id); }), Bytes(o =>
    {
        o.Byte(12); o.Int(libraryId); o.Str("Friends");
        o.Byte(5); o.Int(id); o.Str("Pal"); o.Int(3); o.Str("self"); o.Str("root"); o.Str("n");
        o.Byte(2); o.Byte(2); o.Byte(0); o.Byte(8); o.Int(libraryId);
        o.Byte(9); o.Int(id); o.Byte(9); o.Int(rootId); o.Int(n);
    }));

    private static byte[] Bytes(Action<NrbfFileBuilder.Out> write)
    {
        var o = new NrbfFileBuilder.Out();
        write(o);
        return o.Bytes();
    }
}
