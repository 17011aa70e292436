using System.Text.Json;
using Arcstar.Platform.Adverts;
using Arcstar.Platform.Content;

namespace Arcstar.Game;

/// <summary>
/// The build's advert account, "ads.json" in the content folder: the mediation SDK's key and the ad units of the
/// rewarded video, the interstitial and the banner. They belong to the publisher's account, not to the code, so a
/// build for another account changes the file alone. Each value is checked for its shape when the file is read; the
/// executable reads it at start, so a broken file stops the game before it opens, naming the file and the field.
/// </summary>
public sealed class AdvertAccount : IContentAsset<AdvertAccount>
{
    public const string ResourcePath = "ads";
    private const string KeyShape = "86 characters of letters, digits, '-' and '_' (URL-safe Base64)";
    private const string UnitShape = "16 lowercase hexadecimal digits";

    private AdvertAccount(string sdkKey, string rewarded, string interstitial, string banner)
    {
        SdkKey = sdkKey;
        RewardedAdUnitId = rewarded;
        InterstitialAdUnitId = interstitial;
        BannerAdUnitId = banner;
    }

    public string SdkKey { get; }
    public string RewardedAdUnitId { get; }
    public string InterstitialAdUnitId { get; }
    public string BannerAdUnitId { get; }

    /// <summary>The account of the content folder; a missing or broken file throws <see cref="ContentException"/>.</summary>
    public static AdvertAccount Of(ContentStore content) =>
        content.LoadAsset<AdvertAccount>(ResourcePath)
        ?? throw new ContentException($"{Display(content, content.FileOf(ResourcePath))}: missing; it holds the build's advert account (SdkKey, RewardedAdUnitId, InterstitialAdUnitId, BannerAdUnitId)");

    static AdvertAccount? IContentAsset<AdvertAccount>.LoadAsset(ContentStore store, string resourcePath)
    {
        if (!store.Exists(resourcePath)) return null;
        string file = store.FileOf(resourcePath);
        string where = Display(store, file);
        using JsonDocument doc = store.ReadJson(file);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new ContentException($"{where}: must be an object of the account's four values");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        string[] fields = [nameof(SdkKey), nameof(RewardedAdUnitId), nameof(InterstitialAdUnitId), nameof(BannerAdUnitId)];
        foreach (JsonProperty p in doc.RootElement.EnumerateObject())
        {
            if (Array.IndexOf(fields, p.Name) < 0)
                throw new ContentException($"{where}, {p.Name}: not a field of the advert account (expected {string.Join(", ", fields)})");
            if (p.Value.ValueKind != JsonValueKind.String)
                throw new ContentException($"{where}, {p.Name}: must be text");
            values[p.Name] = p.Value.GetString()!;
        }
        foreach (string field in fields)
        {
            if (!values.TryGetValue(field, out string? value))
                throw new ContentException($"{where}, {field}: missing");
            if (Problem(value, field == nameof(SdkKey)) is { } problem)
                throw new ContentException($"{where}, {field}: {problem}");
        }
        return new AdvertAccount(values[fields[0]], values[fields[1]], values[fields[2]], values[fields[3]]);
    }

    /// <summary>What is wrong with a value, by its length or its first wrong character (a key is not echoed: it is the account's).</summary>
    private static string? Problem(string value, bool key)
    {
        int length = key ? AdIdentifiers.SdkKeyLength : AdIdentifiers.AdUnitIdLength;
        string shape = key ? KeyShape : UnitShape;
        if (value.Length != length) return $"is {value.Length} characters long; it must be {shape}";
        int bad = 0;
        while (bad < value.Length && (key ? AdIdentifiers.IsSdkKeyCharacter(value[bad]) : AdIdentifiers.IsAdUnitCharacter(value[bad]))) bad++;
        if (bad == value.Length) return null;
        string shown = char.IsControl(value[bad]) ? $"\\u{(int)value[bad]:x4}" : value[bad].ToString();
        return $"has '{shown}' at character {bad + 1}; it must be {shape}";
    }

    private static string Display(ContentStore store, string file) =>
        Path.GetRelativePath(Path.GetDirectoryName(store.Root)!, file).Replace('\\', '/');
}
