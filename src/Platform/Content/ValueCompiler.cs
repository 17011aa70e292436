/*
 * Compiles JSON values for fields whose type is known by reflection. `CompileMembers` matches each
 * key to a member and calls `Compile`, which picks a reader by the member's type and calls itself
 * for array elements and `CompileMembers` for nested objects. Plain values become constants at
 * once. Object references cannot be resolved yet, so they are kept as sources and also listed in
 * `References` for a later check. The static readers for vectors, rotations and scales also serve
 * `ObjectCompiler`.
 */
using System.Reflection;
using System.Text.Json;

namespace Arcstar.Platform.Content;

/// <summary>Turns the JSON of a designer value into a <see cref="ValueSource"/> of the field's type, or says precisely why not.</summary>
internal sealed class ValueCompiler(ContentStore store, string file)
{
    /// <summary>Object references met while compiling; the file checks them once all its objects are known.</summary>
    public List<(ObjectRefSource Ref, string ObjectPath, string Field)> References { get; } = [];

    /// <summary>
    /// Returns the assignments in file order. A key without a settable member is an error, except
    /// those that `skip` claims because the caller handles them itself.
    /// </summary>
    public List<MemberAssignment> CompileMembers(Type type, JsonElement obj, string objectPath, string fieldPrefix, Func<string, bool>? skip = null)
    {
        var result = new List<MemberAssignment>();
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            if (skip?.Invoke(p.Name) == true) continue;
            // The full field name grows with the nesting, so a message can say
            // "Mover.path.points[2]".
            string field = fieldPrefix + p.Name;
            MemberInfo member = DesignerMembers.Find(type, p.Name)
                ?? throw ContentException.At(file, objectPath, field, $"{type.Name} has no settable field '{p.Name}'");
            ValueSource source = Compile(p.Value, DesignerMembers.TypeOf(member), objectPath, field);
            result.Add(new MemberAssignment(member, source, file, objectPath, field));
        }
        return result;
    }

    /// <summary>
    /// The order of the tests matters: special types such as `Vec3` must be met before the general
    /// case at the end, which would take a type as a plain set of members.
    /// </summary>
    public ValueSource Compile(JsonElement v, Type type, string objectPath, string field)
    {
        ContentException Bad(string problem) => ContentException.At(file, objectPath, field, problem);

        Type? nullableOf = Nullable.GetUnderlyingType(type);
        // Null fits reference types and nullable value types. For an `int` it is refused, for an
        // `int?` it is stored.
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && nullableOf is null)
                throw Bad($"null is not a value of {type.Name}");
            return new ConstantSource(null);
        }
        // From here on a nullable type is treated as the type inside it, so an `int?` is read
        // exactly like an `int`.
        if (nullableOf is not null)
            type = nullableOf;

        if (type == typeof(string))
            return v.ValueKind == JsonValueKind.String ? new ConstantSource(v.GetString()) : throw Bad($"expected a string, found {Describe(v)}");
        if (type == typeof(bool))
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstantSource(v.GetBoolean()) : throw Bad($"expected true or false, found {Describe(v)}");
        if (type.IsEnum)
            return new ConstantSource(ReadEnum(v, type, Bad));
        if (IsNumber(type))
            return new ConstantSource(ReadNumber(v, type, Bad));
        if (type == typeof(Vec3))
            return new ConstantSource(ReadVec3(v, Bad));
        if (type == typeof(Vec2))
            return new ConstantSource(ReadVec2(v, Bad));
        if (type == typeof(Quat))
            return new ConstantSource(ReadRotation(v, Bad));
        if (type == typeof(Rgba))
            return new ConstantSource(ReadColour(v, Bad));
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            if (v.ValueKind != JsonValueKind.String)
                throw Bad($"expected the path of an object in this file, found {Describe(v)}");
            // The path is not looked up here, since the target may not be compiled yet. The target
            // type goes along so that the file's check can verify it.
            var r = new ObjectRefSource(v.GetString()!, type);
            References.Add((r, objectPath, field));
            return r;
        }
        if (AssetLoader.IsAsset(type))
        {
            if (v.ValueKind != JsonValueKind.String)
                throw Bad($"expected the resource path of a {type.Name}, found {Describe(v)}");
            string path = v.GetString()!;
            object? asset;
            // Loading may compile another file, whose error names that file. It is wrapped so that
            // the message also tells which field asked for the asset.
            try
            {
                asset = AssetLoader.Load(store, type, path);
            }
            catch (ContentException e)
            {
                throw Bad($"{type.Name} '{path}' is broken: {e.Message}");
            }
            return asset is null ? throw Bad($"no {type.Name} at resource path '{path}'") : new ConstantSource(asset);
        }
        // Arrays and `List<>` share one path, and only `asList` tells them apart. An element may
        // be anything `Compile` accepts, including another array.
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            Type element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            if (v.ValueKind != JsonValueKind.Array)
                throw Bad($"expected an array, found {Describe(v)}");
            var items = new ValueSource[v.GetArrayLength()];
            int i = 0;
            foreach (JsonElement e in v.EnumerateArray())
            {
                // The index is part of the field name, so an error in the third element is
                // reported at "[2]".
                items[i] = Compile(e, element, objectPath, $"{field}[{i}]");
                i++;
            }
            return new CollectionSource(element, items, asList: !type.IsArray);
        }
        // The last resort for a JSON object: its keys are compiled as members of the type. The
        // type must be creatable without arguments, so abstract classes and classes without a
        // public parameterless constructor are refused.
        if (v.ValueKind == JsonValueKind.Object && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null) && !type.IsAbstract)
            return new NestedSource(type, CompileMembers(type, v, objectPath, field + "."));
        throw Bad($"a field of type {type.Name} cannot be set from content ({Describe(v)} given)");
    }

    private static bool IsNumber(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(long) || t == typeof(short) ||
        t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(decimal);

    /// <summary>
    /// Returns the number boxed in exactly the type asked for. Integers other than `ulong` are read
    /// as `long` and then narrowed.
    /// </summary>
    private static object ReadNumber(JsonElement v, Type t, Func<string, ContentException> bad)
    {
        if (v.ValueKind != JsonValueKind.Number)
            throw bad($"expected a number, found {Describe(v)}");
        if (t == typeof(float)) return v.GetSingle();
        if (t == typeof(double)) return v.GetDouble();
        if (t == typeof(decimal)) return v.GetDecimal();
        // 2.5 fails for every integer type. A `ulong` gets a second try because its upper half
        // does not fit in a `long`.
        if (!v.TryGetInt64(out long l) && !(t == typeof(ulong) && v.TryGetUInt64(out _)))
            throw bad($"expected a whole number, found {v.GetRawText()}");
        try
        {
            // `ChangeType` checks the range: 300 for a `byte` overflows and is reported as out of
            // range instead of wrapping to 44.
            return t == typeof(ulong) ? v.GetUInt64() : Convert.ChangeType(l, t, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw bad($"{v.GetRawText()} is out of range for {t.Name}");
        }
    }

    private static object ReadEnum(JsonElement v, Type t, Func<string, ContentException> bad)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            string name = v.GetString()!;
            // Compared with the exact names first, because `Enum.Parse` alone would also accept
            // digits and comma-separated lists.
            if (Enum.GetNames(t).Contains(name, StringComparer.Ordinal))
                return Enum.Parse(t, name);
            throw bad($"'{name}' is not one of {t.Name}: {string.Join(", ", Enum.GetNames(t))}");
        }
        // A number is accepted only if the enum defines that value, so a combination of flags
        // without a name of its own is refused.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && Enum.IsDefined(t, Enum.ToObject(t, n)))
            return Enum.ToObject(t, n);
        throw bad($"expected a name of {t.Name}, found {Describe(v)}");
    }

    /// <summary>
    /// Reads an array of `min` to `max` numbers. `what` describes the expected form in the error,
    /// and the length of the result tells the caller which form was given.
    /// </summary>
    private static float[] Floats(JsonElement v, int min, int max, string what, Func<string, ContentException> bad)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
            throw bad($"expected {what}, found {Describe(v)}");
        var r = new float[v.GetArrayLength()];
        int i = 0;
        foreach (JsonElement e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number)
                throw bad($"expected {what}, found {e.GetRawText()} in it");
            r[i++] = e.GetSingle();
        }
        return r;
    }

    internal static Vec3 ReadVec3(JsonElement v, Func<string, ContentException> bad)
    {
        if (v.ValueKind == JsonValueKind.Object)
        {
            // An axis that is left out counts as 0, so {"y": 2} gives (0, 2, 0). The array form
            // needs all three.
            float Get(string n) => v.TryGetProperty(n, out JsonElement e) && e.ValueKind == JsonValueKind.Number ? e.GetSingle() : 0f;
            return new Vec3(Get("x"), Get("y"), Get("z"));
        }
        float[] f = Floats(v, 3, 3, "[x, y, z]", bad);
        return new Vec3(f[0], f[1], f[2]);
    }

    /// <summary>
    /// Accepts a single number as well as the forms of `ReadVec3`.
    /// </summary>
    internal static Vec3 ReadScale(JsonElement v, Func<string, ContentException> bad) =>
        v.ValueKind == JsonValueKind.Number ? new Vec3(v.GetSingle()) : ReadVec3(v, bad);

    private static Vec2 ReadVec2(JsonElement v, Func<string, ContentException> bad)
    {
        float[] f = Floats(v, 2, 2, "[x, y]", bad);
        return new Vec2(f[0], f[1]);
    }

    /// <summary>Euler degrees [x, y, z], or a quaternion [x, y, z, w].</summary>
    internal static Quat ReadRotation(JsonElement v, Func<string, ContentException> bad)
    {
        float[] f = Floats(v, 3, 4, "Euler degrees [x, y, z] or a quaternion [x, y, z, w]", bad);
        // The count decides the form: three numbers are angles, four are a quaternion. Typed
        // values seldom have length 1, so the quaternion is normalised: [0, 0, 0, 2] becomes [0,
        // 0, 0, 1].
        return f.Length == 3 ? MathX.Euler(f[0], f[1], f[2]) : Quat.Normalize(new Quat(f[0], f[1], f[2], f[3]));
    }

    private static Rgba ReadColour(JsonElement v, Func<string, ContentException> bad)
    {
        if (v.ValueKind == JsonValueKind.String)
            return Rgba.TryParseHex(v.GetString()!, out Rgba c) ? c : throw bad($"'{v.GetString()}' is not a colour (#RRGGBB or #RRGGBBAA)");
        float[] f = Floats(v, 3, 4, "a colour [r, g, b] or [r, g, b, a] from 0 to 1, or \"#RRGGBB\"", bad);
        // Without a fourth number the colour is opaque: [1, 0, 0] gets alpha 1.
        return new Rgba(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    /// <summary>
    /// Words the value that was found for an error message. Arrays and objects are only named by
    /// kind, which keeps the message short.
    /// </summary>
    internal static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{v.GetString()}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "null",
    };
}
