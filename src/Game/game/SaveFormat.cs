using System.Formats.Nrbf;
using System.Text;

namespace Arcstar.Game;

/// <summary>
/// The save file: one <see cref="Save"/> record as an [MS-NRBF] object graph. Files are read with the safe decoder
/// of System.Formats.Nrbf, which never resolves types, and written by our own small writer in a fixed record order:
/// header, library, the class record with its members and their values, the three arrays, message end.
/// </summary>
public static partial class SaveFormat
{
    /// <summary>Our library name; a reader does not interpret it.</summary>
    public const string LibraryName = "Arcstar.Game";

    /// <summary>A save file is under 3 KB; anything much larger is not one, and is not read into memory.</summary>
    public const int MaxFileSize = 1 << 20;

    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int FirstArrayId = 3;

    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ArraySinglePrimitive = 15;

    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeString = 1;
    private const byte BinaryTypePrimitiveArray = 7;
    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveInt32 = 8;

    public static byte[] Write(Save save)
    {
        IReadOnlyList<SaveMember> members = SaveLayout.Members;
        var w = new Writer();

        w.Byte(SerializedStreamHeader);
        w.Int(RootId);
        w.Int(-1);
        w.Int(1);
        w.Int(0);

        w.Byte(BinaryLibrary);
        w.Int(LibraryId);
        w.String(LibraryName);

        w.Byte(ClassWithMembersAndTypes);
        w.Int(RootId);
        w.String(SaveLayout.ClassName);
        IReadOnlyList<SaveExtraMember> extras = save.ExtraMembers;
        w.Int(members.Count + extras.Count);
        foreach (SaveMember m in members) w.String(m.Name);
        foreach (SaveExtraMember x in extras) w.String(x.Name);
        foreach (SaveMember m in members)
            w.Byte(m.Kind switch
            {
                SaveMemberKind.String => BinaryTypeString,
                SaveMemberKind.BooleanArray => BinaryTypePrimitiveArray,
                _ => BinaryTypePrimitive,
            });
        foreach (SaveExtraMember x in extras) w.Byte(ExtraWriter.BinaryTypeOf(x.Value));
        foreach (SaveMember m in members)
            if (m.Kind != SaveMemberKind.String)
                w.Byte(m.Kind == SaveMemberKind.Int32 ? PrimitiveInt32 : PrimitiveBoolean);
        foreach (SaveExtraMember x in extras) ExtraWriter.WriteTypeInfo(w, x.Value);
        w.Int(LibraryId);

        var arrays = new List<bool[]>();
        int stringId = FirstArrayId + members.Count(m => m.Kind == SaveMemberKind.BooleanArray);
        foreach (SaveMember m in members)
        {
            object? value = m.Get(save);
            switch (m.Kind)
            {
                case SaveMemberKind.Int32:
                    w.Int((int)value!);
                    break;
                case SaveMemberKind.Boolean:
                    w.Bool((bool)value!);
                    break;
                case SaveMemberKind.BooleanArray:
                    if (value is not bool[] flags || flags.Length != m.Length)
                        throw new InvalidOperationException($"Save.{m.Name} must be an array of {m.Length} booleans.");
                    w.Byte(MemberReference);
                    w.Int(FirstArrayId + arrays.Count);
                    arrays.Add(flags);
                    break;
                case SaveMemberKind.String:
                    if (value is string text)
                    {
                        w.Byte(BinaryObjectString);
                        w.Int(stringId);
                        w.String(text);
                    }
                    else
                    {
                        w.Byte(ObjectNull);
                    }
                    break;
            }
        }

        var extraWriter = new ExtraWriter(w, save.ReadFrom, stringId + 1);
        foreach (SaveExtraMember x in extras) extraWriter.WriteValue(x.Value);

        for (int i = 0; i < arrays.Count; i++)
        {
            w.Byte(ArraySinglePrimitive);
            w.Int(FirstArrayId + i);
            w.Int(arrays[i].Length);
            w.Byte(PrimitiveBoolean);
            foreach (bool b in arrays[i]) w.Bool(b);
        }
        extraWriter.WriteReachedRecords();

        w.Byte(MessageEnd);
        return w.ToArray();
    }

    /// <summary>Reads a save record; anything that is not one throws <see cref="SaveFormatException"/>.</summary>
    public static Save Read(byte[] bytes) => Read(bytes, null);

    /// <summary>
    /// Reads a save record; anything that is not one throws <see cref="SaveFormatException"/>. A member the file
    /// lacks takes its default, and members beyond the record's own are kept in <see cref="Save.ExtraMembers"/>;
    /// <paramref name="notes"/> receives a line about each member that was missing or cannot be kept.
    /// </summary>
    public static Save Read(byte[] bytes, ICollection<string>? notes)
    {
        if (bytes.Length > MaxFileSize)
            throw new SaveFormatException($"it is {bytes.Length} bytes long, far more than a save file");
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes))
            throw new SaveFormatException(bytes.Length == 0 ? "it is empty" : "it does not start with a serialization header");

        SerializationRecord root;
        long after;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(stream, leaveOpen: true);
            after = bytes.Length - stream.Position;
        }
        catch (EndOfStreamException e)
        {
            throw new SaveFormatException("it ends in the middle of a record (truncated)", e);
        }
        catch (IOException e)
        {
            throw new SaveFormatException("it holds a malformed record (" + Printable(e.Message.TrimEnd('.')) + ")", e);
        }
        catch (Exception e) when (IsDecoderError(e))
        {
            throw new SaveFormatException("it is not a valid object graph (" + Printable(e.Message.TrimEnd('.')) + ")", e);
        }
        // No writer of the format leaves anything after the end record: what follows it is damage (or a second copy).
        if (after > 0)
            throw new SaveFormatException($"it has {after} {(after == 1 ? "byte" : "bytes")} after its end record");

        if (root is not ClassRecord record)
            throw new SaveFormatException($"its root object is a {root.RecordType} record, not a {SaveLayout.ClassName} record");
        string className = record.TypeName.FullName;
        if (className != SaveLayout.ClassName)
            throw new SaveFormatException($"its root object is of class '{Printable(className)}', not '{SaveLayout.ClassName}'");

        var save = new Save();
        foreach (SaveMember m in SaveLayout.Members)
        {
            if (record.HasMember(m.Name)) m.Set(save, ReadMember(record, m));
            else notes?.Add($"it has no member '{m.Name}', which takes its default");
        }
        save.ExtraMembers = ReadExtraMembers(record, notes);
        save.ReadFrom = record;
        return save;
    }

    private static object? ReadMember(ClassRecord record, SaveMember m)
    {
        object? raw;
        try
        {
            raw = record.GetRawValue(m.Name);
        }
        catch (Exception e) when (IsDecoderError(e))
        {
            throw new SaveFormatException($"its member '{m.Name}' cannot be read ({Printable(e.Message.TrimEnd('.'))})", e);
        }

        switch (m.Kind)
        {
            case SaveMemberKind.Int32 when raw is int:
            case SaveMemberKind.Boolean when raw is bool:
            case SaveMemberKind.String when raw is string or null:
                return raw;
            case SaveMemberKind.BooleanArray when raw is SZArrayRecord<bool> array:
                if (array.Length != m.Length)
                    throw new SaveFormatException($"its member '{m.Name}' has {array.Length} items, not {m.Length}");
                return array.GetArray();
            default:
                string expected = m.Kind switch
                {
                    SaveMemberKind.Int32 => "a 32-bit integer",
                    SaveMemberKind.Boolean => "a boolean",
                    SaveMemberKind.String => "a string",
                    _ => $"an array of {m.Length} booleans",
                };
                throw new SaveFormatException($"its member '{m.Name}' is {Describe(raw)}, not {expected}");
        }
    }

    private static string Describe(object? raw) => raw switch
    {
        null => "null",
        int => "a 32-bit integer",
        bool => "a boolean",
        string => "a string",
        ArrayRecord a => $"an array of {Printable(a.TypeName.FullName)}",
        ClassRecord c => $"an object of class '{Printable(c.TypeName.FullName)}'",
        _ => "a " + raw.GetType().Name,
    };

    // Names come from the file: keep them to one short line in the log.
    private static string Printable(string name)
    {
        var text = new StringBuilder(Math.Min(name.Length, 120));
        foreach (char c in name.Length > 120 ? name[..120] : name) text.Append(char.IsControl(c) ? '?' : c);
        return name.Length > 120 ? text.Append('…').ToString() : text.ToString();
    }

    // The decoder reports bad input through several exception types; none of them is a fault of ours.
    private static bool IsDecoderError(Exception e) =>
        e is System.Runtime.Serialization.SerializationException or NotSupportedException or ArgumentException
            or FormatException or OverflowException or InvalidCastException or InvalidOperationException
            or KeyNotFoundException or IOException;
}
