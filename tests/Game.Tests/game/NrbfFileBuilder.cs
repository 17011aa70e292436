using System.Text;

namespace Arcstar.Game.Tests.game;

/// <summary>Where a file puts the objects that the root's members refer to.</summary>
public enum Placement
{
    /// <summary>A member reference in the values, the object after the root (the game's own layout).</summary>
    After,
    /// <summary>The object record itself in the place of the member's value.</summary>
    Inline,
    /// <summary>A member reference in the values, the object before the library and the root.</summary>
    Before,
}

/// <summary>
/// Writes save files the way other writers of the format might: any library name and ids, arrays and the string
/// inline or referenced before or after the root, and deliberate faults (another class, wrong member types, wrong
/// lengths, missing members). Independent of the game's writer, so that each checks the other.
/// </summary>
public sealed class NrbfFileBuilder
{
    public string LibraryName { get; set; } = "Arcstar.Game";
    public int LibraryId { get; set; } = 2;
    public int RootId { get; set; } = 1;
    public string ClassName { get; set; } = "Save";
    public int[] ArrayIds { get; set; } = [3, 4, 5];
    public int StringId { get; set; } = 6;
    public Placement Arrays { get; set; } = Placement.After;
    public Placement String { get; set; } = Placement.Inline;

    /// <summary>Array lengths to write instead of the record's, by member name.</summary>
    public Dictionary<string, int> Lengths { get; } = [];

    /// <summary>Members written with another primitive type: Int64 (9) for an integer, Int32 (8) for a boolean...</summary>
    public Dictionary<string, byte> PrimitiveTypes { get; } = [];

    /// <summary>Values written instead of the record's, by member name; their type decides the member's type.</summary>
    public Dictionary<string, object?> Values { get; } = [];

    /// <summary>Members left out of the class record.</summary>
    public HashSet<string> Omit { get; } = [];

    /// <summary>Members a newer version might add, after the record's own, written as they are given.</summary>
    public List<RawMember> Extra { get; } = [];

    public byte[] Build(Save save)
    {
        var members = Members(save)
            .Where(m => !Omit.Contains(m.Name))
            .Select(m => Values.TryGetValue(m.Name, out object? v) ? (m.Name, Value: v) : m)
            .ToList();
        var o = new Out();

        o.Byte(0); o.Int(RootId); o.Int(-1); o.Int(1); o.Int(0);

        var later = new List<Action>();
        int arrayIndex = 0;
        var arrayIdOf = new Dictionary<string, int>();
        foreach (var m in members)
            if (m.Value is bool[]) arrayIdOf[m.Name] = ArrayIds[arrayIndex++];
        // The string field has StringId; a string put in another member's place gets an id of its own.
        var stringIdOf = new Dictionary<string, int>();
        foreach (var m in members)
            if (m.Value is string) stringIdOf[m.Name] = m.Name == "timeToCloseStar" ? StringId : StringId + 1000 + stringIdOf.Count;

        if (Arrays == Placement.Before)
            foreach (var m in members)
                if (m.Value is bool[] flags) WriteArray(o, arrayIdOf[m.Name], m.Name, flags);
        if (String == Placement.Before)
            foreach (var m in members)
                if (m.Value is string early) WriteString(o, stringIdOf[m.Name], early);

        o.Byte(12); o.Int(LibraryId); o.Str(LibraryName);

        o.Byte(5); o.Int(RootId); o.Str(ClassName); o.Int(members.Count + Extra.Count);
        foreach (var m in members) o.Str(m.Name);
        foreach (RawMember x in Extra) o.Str(x.Name);
        foreach (var m in members) o.Byte(m.Value switch { bool[] => 7, string or null => 1, _ => 0 });
        foreach (RawMember x in Extra) o.Byte(x.BinaryType);
        foreach (var m in members)
            if (m.Value is int or bool or bool[]) o.Byte(TypeOf(m));
        foreach (RawMember x in Extra) o.Raw(x.TypeInfo);
        o.Int(LibraryId);

        foreach (var m in members)
        {
            switch (m.Value)
            {
                case int i:
                    WritePrimitive(o, TypeOf(m), i);
                    break;
                case bool b:
                    WritePrimitive(o, TypeOf(m), b ? 1 : 0);
                    break;
                case bool[] flags when Arrays == Placement.Inline:
                    WriteArray(o, arrayIdOf[m.Name], m.Name, flags);
                    break;
                case bool[] flags:
                    o.Byte(9); o.Int(arrayIdOf[m.Name]);
                    if (Arrays == Placement.After) later.Add(() => WriteArray(o, arrayIdOf[m.Name], m.Name, flags));
                    break;
                case string s when String == Placement.Inline:
                    WriteString(o, stringIdOf[m.Name], s);
                    break;
                case string s:
                    o.Byte(9); o.Int(stringIdOf[m.Name]);
                    if (String == Placement.After) later.Add(() => WriteString(o, stringIdOf[m.Name], s));
                    break;
                case null:
                    o.Byte(10);
                    break;
            }
        }
        foreach (RawMember x in Extra) o.Raw(x.Value);
        foreach (Action a in later) a();
        foreach (RawMember x in Extra) o.Raw(x.Records);
        o.Byte(11);
        return o.Bytes();
    }

    private byte TypeOf((string Name, object? Value) m) =>
        PrimitiveTypes.TryGetValue(m.Name, out byte t) ? t : m.Value is int ? (byte)8 : (byte)1;

    private static void WritePrimitive(Out o, byte type, int value)
    {
        switch (type)
        {
            case 1 or 2 or 10: o.Byte((byte)value); break;  // Boolean, Byte, SByte
            case 7 or 14: o.Short(value); break;           // Int16, UInt16
            case 8 or 15: o.Int(value); break;             // Int32, UInt32
            case 9 or 16: o.Int(value); o.Int(0); break;   // Int64, UInt64
            default: throw new ArgumentException($"no test encoding for primitive type {type}");
        }
    }

    private void WriteArray(Out o, int id, string name, bool[] flags)
    {
        int length = Lengths.TryGetValue(name, out int l) ? l : flags.Length;
        o.Byte(15); o.Int(id); o.Int(length); o.Byte(1);
        for (int i = 0; i < length; i++) o.Byte(i < flags.Length && flags[i] ? (byte)1 : (byte)0);
    }

    private static void WriteString(Out o, int id, string s)
    {
        o.Byte(6); o.Int(id); o.Str(s);
    }

    private static IEnumerable<(string Name, object? Value)> Members(Save s) =>
    [
        ("life", s.Life), ("money", s.Money), ("currLevel", s.CurrLevel), ("loadThisStageForAds", s.ResumeStage),
        ("musucEnable", s.MusicEnabled), ("vibroEnable", s.VibrationEnabled), ("tutorialComplite", s.TutorialComplete),
        ("levelLost", s.LevelLost), ("openSkinPers", s.UnlockedSkins), ("openSkinTrail", s.UnlockedTrails),
        ("currSkinPers", s.SelectedSkin), ("currSkinTrail", s.SelectedTrail), ("timeToCloseStar", s.RatingDismissedAt),
        ("closeStar", s.RatingDismissed), ("doNotShowStar", s.NeverShowRating), ("setGDPR", s.GdprSet), ("adsOff", s.AdsOff),
        ("levelCountForAds", s.LevelStarts),
    ];

    internal sealed class Out
    {
        private readonly List<byte> _b = [];

        public void Byte(byte v) => _b.Add(v);

        public void Raw(byte[] bytes) => _b.AddRange(bytes);

        public void Short(int v) { _b.Add((byte)v); _b.Add((byte)(v >> 8)); }

        public void Int(int v) { for (int i = 0; i < 4; i++) _b.Add((byte)(v >> (8 * i))); }

        public void Str(string s)
        {
            byte[] utf8 = Encoding.UTF8.GetBytes(s);
            for (uint n = (uint)utf8.Length; ; n >>= 7)
            {
                if (n < 0x80) { _b.Add((byte)n); break; }
                _b.Add((byte)(n | 0x80));
            }
            _b.AddRange(utf8);
        }

        public byte[] Bytes() => [.. _b];
    }
}
