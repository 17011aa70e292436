using System.Formats.Nrbf;

namespace Arcstar.Game;

// Members beyond the record's own: read as the decoder gives them, written back after the record's own members.
// The graph they reach is walked with a queue rather than by recursion, so any depth and any cycle is safe.
public static partial class SaveFormat
{
    private const byte BinaryTypeObject = 2;
    private const byte BinaryTypeSystemClass = 3;
    private const byte BinaryTypeClass = 4;
    private const byte BinaryTypeStringArray = 6;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte BinaryArray = 7;
    private const byte MemberPrimitiveTyped = 8;
    private const byte ArraySingleObject = 16;
    private const byte ArraySingleString = 17;
    private const byte SingleArrayKind = 0;
    private const string SystemLibrary = "mscorlib";
    private const string ObjectTypeName = "System.Object";

    private static List<SaveExtraMember> ReadExtraMembers(ClassRecord root, ICollection<string>? notes)
    {
        var extras = new List<SaveExtraMember>();
        foreach (string name in root.MemberNames)
        {
            if (SaveLayout.Find(name) is not null) continue;
            string? problem;
            object? value = null;
            try
            {
                value = root.GetRawValue(name);
                problem = Uncarried(value);
            }
            catch (Exception e) when (IsDecoderError(e))
            {
                problem = "cannot be read (" + Printable(e.Message.TrimEnd('.')) + ")";
            }
            if (problem is null) extras.Add(new SaveExtraMember(name, value));
            else notes?.Add($"its member '{Printable(name)}' {problem}, so it is not kept");
        }
        return extras;
    }

    /// <summary>Why the value cannot be written back, or null when everything it reaches is an object or a single-dimension array.</summary>
    private static string? Uncarried(object? value)
    {
        var seen = new HashSet<SerializationRecord>(ReferenceEqualityComparer.Instance);
        var pending = new Queue<object?>();
        pending.Enqueue(value);
        while (pending.TryDequeue(out object? v))
        {
            switch (v)
            {
                case null or string:
                    break;
                case SerializationRecord r when !seen.Add(r):
                    break;
                case PrimitiveTypeRecord p:
                    pending.Enqueue(p.Value);
                    break;
                case ClassRecord c:
                    foreach (string member in c.MemberNames) pending.Enqueue(c.GetRawValue(member));
                    break;
                case SZArrayRecord<SerializationRecord> items:
                    foreach (SerializationRecord? item in items.GetArray()) pending.Enqueue(item);
                    break;
                case SZArrayRecord<string>:
                    break;
                case ArrayRecord a when PrimitiveItems(a) is not null:
                    break;
                case ArrayRecord a:
                    return $"is an array of {Printable(a.TypeName.FullName)} with {a.Rank} dimensions";
                default:
                    if (PrimitiveCode(v) is null) return "holds a " + v.GetType().Name;
                    break;
            }
        }
        return null;
    }

    /// <summary>The format's code of a primitive value's type, or null when it is not one.</summary>
    private static byte? PrimitiveCode(object? value) => value switch
    {
        bool => 1,
        byte => 2,
        char => 3,
        decimal => 5,
        double => 6,
        short => 7,
        int => 8,
        long => 9,
        sbyte => 10,
        float => 11,
        TimeSpan => 12,
        DateTime => 13,
        ushort => 14,
        uint => 15,
        ulong => 16,
        _ => null,
    };

    /// <summary>The items of a single-dimension array of primitives, with their type's code, or null for any other array.</summary>
    private static (byte Code, Array Items)? PrimitiveItems(ArrayRecord array) => array switch
    {
        SZArrayRecord<bool> a => (1, a.GetArray()),
        SZArrayRecord<byte> a => (2, a.GetArray()),
        SZArrayRecord<char> a => (3, a.GetArray()),
        SZArrayRecord<decimal> a => (5, a.GetArray()),
        SZArrayRecord<double> a => (6, a.GetArray()),
        SZArrayRecord<short> a => (7, a.GetArray()),
        SZArrayRecord<int> a => (8, a.GetArray()),
        SZArrayRecord<long> a => (9, a.GetArray()),
        SZArrayRecord<sbyte> a => (10, a.GetArray()),
        SZArrayRecord<float> a => (11, a.GetArray()),
        SZArrayRecord<TimeSpan> a => (12, a.GetArray()),
        SZArrayRecord<DateTime> a => (13, a.GetArray()),
        SZArrayRecord<ushort> a => (14, a.GetArray()),
        SZArrayRecord<uint> a => (15, a.GetArray()),
        SZArrayRecord<ulong> a => (16, a.GetArray()),
        _ => null,
    };
}
