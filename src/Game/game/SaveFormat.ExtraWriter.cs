using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Arcstar.Game;

public static partial class SaveFormat
{
    /// <summary>
    /// Writes the values of extra members and the records they reach. Every record gets one id: the file's own root
    /// keeps the root's, so that a reference back to it stays one.
    /// </summary>
    private sealed class ExtraWriter(Writer w, SerializationRecord? root, int firstId)
    {
        private readonly Dictionary<SerializationRecord, int> _ids = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<string, int> _libraries = new(StringComparer.Ordinal);
        private readonly Queue<SerializationRecord> _queue = new();
        private int _next = firstId;

        /// <summary>The binary type a member holding <paramref name="value"/> is declared with.</summary>
        public static byte BinaryTypeOf(object? value) => value switch
        {
            string => BinaryTypeString,
            SZArrayRecord<string> => BinaryTypeStringArray,
            ArrayRecord a when PrimitiveItems(a) is not null => BinaryTypePrimitiveArray,
            _ when PrimitiveCode(value) is not null => BinaryTypePrimitive,
            _ => BinaryTypeObject,
        };

        /// <summary>The additional type information of such a member: the primitive's code, or nothing.</summary>
        public static void WriteTypeInfo(Writer w, object? value)
        {
            if (PrimitiveCode(value) is byte code) w.Byte(code);
            else if (value is ArrayRecord a && PrimitiveItems(a) is (byte itemCode, _)) w.Byte(itemCode);
        }

        /// <summary>The value of a member declared by <see cref="BinaryTypeOf"/>.</summary>
        public void WriteValue(object? value)
        {
            switch (value)
            {
                case null:
                    w.Byte(ObjectNull);
                    break;
                case string s:
                    WriteString(s);
                    break;
                case SerializationRecord r:
                    w.Byte(MemberReference);
                    w.Int(IdOf(r));
                    break;
                default:
                    w.Primitive(value);
                    break;
            }
        }

        /// <summary>The records reached so far, and those they reach in turn.</summary>
        public void WriteReachedRecords()
        {
            while (_queue.TryDequeue(out SerializationRecord? r))
                WriteRecord(r, _ids[r]);
        }

        private int IdOf(SerializationRecord r)
        {
            if (ReferenceEquals(r, root)) return RootId;
            if (!_ids.TryGetValue(r, out int id))
            {
                id = _next++;
                _ids[r] = id;
                _queue.Enqueue(r);
            }
            return id;
        }

        private void WriteString(string s)
        {
            w.Byte(BinaryObjectString);
            w.Int(_next++);
            w.String(s);
        }

        // An item of an object array: a primitive carries its type with it.
        private void WriteItem(object? value)
        {
            if (value is PrimitiveTypeRecord p) value = p.Value;
            if (PrimitiveCode(value) is byte code)
            {
                w.Byte(MemberPrimitiveTyped);
                w.Byte(code);
                w.Primitive(value!);
            }
            else
            {
                WriteValue(value);
            }
        }

        private void WriteRecord(SerializationRecord r, int id)
        {
            switch (r)
            {
                case ClassRecord c:
                    WriteClass(c, id);
                    break;
                case SZArrayRecord<string> texts:
                    string?[] items = texts.GetArray();
                    w.Byte(ArraySingleString);
                    w.Int(id);
                    w.Int(items.Length);
                    foreach (string? s in items) WriteValue(s);
                    break;
                case SZArrayRecord<SerializationRecord> objects:
                    WriteObjects(objects, id);
                    break;
                case ArrayRecord a when PrimitiveItems(a) is (byte code, Array values):
                    w.Byte(ArraySinglePrimitive);
                    w.Int(id);
                    w.Int(values.Length);
                    w.Byte(code);
                    foreach (object v in values) w.Primitive(v);
                    break;
                default:
                    throw new InvalidOperationException($"a {r.RecordType} record cannot be written back");
            }
        }

        private void WriteClass(ClassRecord c, int id)
        {
            string[] names = [.. c.MemberNames];
            object?[] values = [.. names.Select(c.GetRawValue)];
            int? library = LibraryOf(c.TypeName);
            w.Byte(library is null ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes);
            w.Int(id);
            w.String(c.TypeName.FullName);
            w.Int(names.Length);
            foreach (string n in names) w.String(n);
            foreach (object? v in values) w.Byte(BinaryTypeOf(v));
            foreach (object? v in values) WriteTypeInfo(w, v);
            if (library is int libraryId) w.Int(libraryId);
            foreach (object? v in values) WriteValue(v);
        }

        private void WriteObjects(SZArrayRecord<SerializationRecord> array, int id)
        {
            SerializationRecord?[] items = array.GetArray();
            TypeName? item = array.TypeName.IsSZArray ? array.TypeName.GetElementType() : null;
            if (item is null || item.FullName == ObjectTypeName)
            {
                w.Byte(ArraySingleObject);
                w.Int(id);
                w.Int(items.Length);
                foreach (SerializationRecord? v in items) WriteItem(v);
                return;
            }
            // An array of a class keeps its item type, so that a reader that knows the class gets its array back.
            int? library = LibraryOf(item);
            w.Byte(BinaryArray);
            w.Int(id);
            w.Byte(SingleArrayKind);
            w.Int(1);
            w.Int(items.Length);
            w.Byte(library is null ? BinaryTypeSystemClass : BinaryTypeClass);
            w.String(item.FullName);
            if (library is int libraryId) w.Int(libraryId);
            foreach (SerializationRecord? v in items) WriteItem(v);
        }

        // The id of the type's library, written the first time it is needed; null for the system's own classes.
        private int? LibraryOf(TypeName type)
        {
            string? name = type.AssemblyName?.FullName;
            if (name is null || type.AssemblyName!.Name == SystemLibrary) return null;
            if (_libraries.TryGetValue(name, out int id)) return id;
            id = _next++;
            _libraries[name] = id;
            w.Byte(BinaryLibrary);
            w.Int(id);
            w.String(name);
            return id;
        }
    }
}
