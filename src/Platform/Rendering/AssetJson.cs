/*
 * Turns JSON elements into typed values, testing an element's kind before converting it and
 * throwing a ContentException when it does not fit. Loading starts with the static Open, whose
 * display name then constructs the reader, as CharacterSkin does. The struct holds only that name;
 * callers pass the field's path, such as "parts[0].size", with each call, and Error joins the two.
 */
using System.Text.Json;
using Arcstar.Platform.Content;

namespace Arcstar.Platform.Rendering;

/// <summary>
/// Reading the JSON of drawing and animation assets (skins, clips, animator controllers) with errors that name the
/// file and the field.
/// </summary>
internal readonly struct AssetJson(string file)
{
    public string File { get; } = file;

    /// <summary>
    /// Null means the store has no such path. Otherwise the caller owns the document and must
    /// dispose it once done with its elements.
    /// </summary>
    public static (JsonDocument Doc, string Display)? Open(ContentStore store, string resourcePath)
    {
        if (!store.Exists(resourcePath)) return null;
        string file = store.FileOf(resourcePath);
        return (store.ReadJson(file), store.Display(file));
    }

    public ContentException Error(string field, string problem) => ContentException.At(File, null, field, problem);

    public JsonElement Object(JsonElement e, string field) =>
        e.ValueKind == JsonValueKind.Object ? e : throw Error(field, $"expected an object, found {ValueCompiler.Describe(e)}");

    public JsonElement Array(JsonElement e, string field) =>
        e.ValueKind == JsonValueKind.Array ? e : throw Error(field, $"expected an array, found {ValueCompiler.Describe(e)}");

    public string String(JsonElement e, string field) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error(field, $"expected a string, found {ValueCompiler.Describe(e)}");

    /// <summary>
    /// The kind is tested first because GetSingle throws its own exception on other kinds. The
    /// finite test rejects numbers too large for a float: 1e39 reads as infinity.
    /// </summary>
    public float Number(JsonElement e, string field) =>
        e.ValueKind == JsonValueKind.Number && float.IsFinite(e.GetSingle()) ? e.GetSingle() : throw Error(field, $"expected a number, found {ValueCompiler.Describe(e)}");

    public bool Bool(JsonElement e, string field) =>
        e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Error(field, $"expected true or false, found {ValueCompiler.Describe(e)}");

    /// <summary>
    /// A bad component is reported under the whole vector's field, without its index.
    /// </summary>
    public Vec3 Vector(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3)
            throw Error(field, $"expected [x, y, z], found {ValueCompiler.Describe(e)}");
        return new Vec3(Number(e[0], field), Number(e[1], field), Number(e[2], field));
    }

    /// <summary>[x, y, z], or one number for the same value on every axis.</summary>
    public Vec3 Scale(JsonElement e, string field) =>
        e.ValueKind == JsonValueKind.Number ? new Vec3(Number(e, field)) : Vector(e, field);

    public Rgba Colour(JsonElement e, string field)
    {
        if (e.ValueKind == JsonValueKind.String)
            return Rgba.TryParseHex(e.GetString()!, out Rgba c) ? c : throw Error(field, $"'{e.GetString()}' is not a colour (#RRGGBB or #RRGGBBAA)");
        // Three numbers give alpha 1, so [1, 0.5, 0] is opaque. Components are not range-checked
        // here.
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
            return new Rgba(Number(e[0], field), Number(e[1], field), Number(e[2], field), e.GetArrayLength() == 4 ? Number(e[3], field) : 1f);
        throw Error(field, $"expected a colour \"#RRGGBB\" or [r, g, b(, a)], found {ValueCompiler.Describe(e)}");
    }

    public T Enum<T>(JsonElement e, string field) where T : struct, System.Enum
    {
        string s = String(e, field);
        // Comparing names, not parsing, means a numeric string such as "1" is refused.
        foreach (T v in System.Enum.GetValues<T>())
            if (string.Equals(v.ToString(), s, StringComparison.OrdinalIgnoreCase)) return v;
        throw Error(field, $"'{s}' is not one of {string.Join(", ", System.Enum.GetNames<T>()).ToLowerInvariant()}");
    }

    /// <summary>Rejects keys outside <paramref name="allowed"/>, so that a misspelt field is an error rather than ignored.</summary>
    public void OnlyKeys(JsonElement obj, string where, params string[] allowed)
    {
        // The element must already be an object, or enumeration throws. Matching is
        // case-sensitive: "Rig" fails where "rig" is allowed. An empty path reports the bare key,
        // otherwise "parts[0].colour".
        foreach (JsonProperty p in obj.EnumerateObject())
            if (System.Array.IndexOf(allowed, p.Name) < 0)
                throw Error(where.Length == 0 ? p.Name : where + "." + p.Name, $"unknown key (expected one of {string.Join(", ", allowed)})");
    }
}
