/*
 * Wraps one JSON object together with its file name and its path inside the document, so that a
 * failed check can say exactly where it failed. A reader first calls AllowOnly with the names it
 * knows, then fetches values through the typed getters. Nested objects come back from Object as
 * further wrappers with a longer path. The getters treat a missing field as a fallback, null or an
 * empty list, while a field that is present but wrong throws.
 */
using System.Text.Json;
using Arcstar.Platform.Content;

namespace Arcstar.Platform.Audio.Synthesis;

/// <summary>
/// Reads the fields of one JSON object of a recipe, and names the file and the field path in every error.
/// Unknown fields are errors too, so that a misspelt field does not pass unnoticed.
/// </summary>
internal readonly struct JsonFields
{
    private readonly JsonElement _obj;

    public JsonFields(JsonElement obj, string file, string path)
    {
        // File and Path are set before the check because Error builds its message from them.
        File = file;
        Path = path;
        if (obj.ValueKind != JsonValueKind.Object)
            throw Error($"expected an object, found {Describe(obj)}");
        _obj = obj;
    }

    public string File { get; }

    public string Path { get; }

    public ContentException Error(string problem) => ErrorAt(null, problem);

    public ContentException ErrorAt(string? field, string problem)
    {
        // With path "layers[0]" and field "wave" the place is "layers[0].wave"; at the root, where
        // the path is empty, it is the bare field, or nothing at all for an error about the root
        // itself.
        string where = Path.Length == 0 ? field ?? "" : field is null ? Path : Path + "." + field;
        return new ContentException(where.Length == 0 ? $"{File}: {problem}" : $"{File}: {where}: {problem}");
    }

    public string Sub(string field) => Path.Length == 0 ? field : Path + "." + field;

    /// <summary>
    /// A field written as null counts as present, so the typed getters reject it instead of using
    /// their fallback.
    /// </summary>
    public bool Has(string field) => _obj.TryGetProperty(field, out _);

    /// <summary>
    /// Names are compared case-sensitively, and the first unknown one ends the check.
    /// </summary>
    public void AllowOnly(params string[] fields)
    {
        foreach (JsonProperty p in _obj.EnumerateObject())
            if (System.Array.IndexOf(fields, p.Name) < 0)
                throw ErrorAt(p.Name, $"unknown field (expected one of: {string.Join(", ", fields)})");
    }

    /// <summary>
    /// The fallback is returned without a range check. Callers rely on this to detect a missing
    /// field: they pass -1 with a positive minimum, so a negative result can only mean absence.
    /// </summary>
    public float Number(string field, float fallback, float min = float.MinValue, float max = float.MaxValue)
    {
        if (!_obj.TryGetProperty(field, out JsonElement v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
            throw ErrorAt(field, $"expected a number, found {Describe(v)}");
        // A double too large for a float becomes infinity here and then fails the range check.
        float f = (float)d;
        if (f < min || f > max)
            throw ErrorAt(field, $"{d.ToString(System.Globalization.CultureInfo.InvariantCulture)} is out of range ({Range(min, max)})");
        return f;
    }

    public int Integer(string field, int fallback, int min, int max)
    {
        if (!_obj.TryGetProperty(field, out JsonElement v)) return fallback;
        // A fraction such as 1.5 fails TryGetInt32 and is reported as not whole.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
            throw ErrorAt(field, $"expected a whole number, found {Describe(v)}");
        if (i < min || i > max)
            throw ErrorAt(field, $"{i} is out of range ({Range(min, max)})");
        return i;
    }

    public string? Text(string field)
    {
        if (!_obj.TryGetProperty(field, out JsonElement v)) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw ErrorAt(field, $"expected a string, found {Describe(v)}");
    }

    public string RequiredText(string field) => Text(field) ?? throw ErrorAt(field, "is required");

    public JsonFields? Object(string field) =>
        _obj.TryGetProperty(field, out JsonElement v) ? new JsonFields(v, File, Sub(field)) : null;

    public JsonElement? Element(string field) => _obj.TryGetProperty(field, out JsonElement v) ? v : null;

    public IEnumerable<JsonProperty> Properties => _obj.EnumerateObject();

    /// <summary>The elements of an array field; a missing field is an error when <paramref name="required"/>.</summary>
    public List<JsonElement> Array(string field, bool required)
    {
        if (!_obj.TryGetProperty(field, out JsonElement v))
            return required ? throw ErrorAt(field, "is required") : [];
        if (v.ValueKind != JsonValueKind.Array)
            throw ErrorAt(field, $"expected an array, found {Describe(v)}");
        return [.. v.EnumerateArray()];
    }

    public T Choice<T>(string field, T fallback) where T : struct, Enum
    {
        string? s = Text(field);
        if (s is null) return fallback;
        // Comparing with the names, rather than parsing, keeps out numeric text such as "1".
        foreach (T value in Enum.GetValues<T>())
            if (string.Equals(value.ToString(), s, StringComparison.OrdinalIgnoreCase))
                return value;
        throw ErrorAt(field, $"unknown value '{s}' (expected one of: {string.Join(", ", Enum.GetNames<T>().Select(n => n.ToLowerInvariant()))})");
    }

    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{v.GetString()}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        _ => "null",
    };

    /// <summary>
    /// An untouched float limit means that side is open, so only the other bound is printed.
    /// </summary>
    private static string Range(float min, float max) =>
        min == float.MinValue ? $"at most {max}" : max == float.MaxValue ? $"at least {min}" : $"{min} to {max}";
}
