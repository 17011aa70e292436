namespace Arcstar.Platform.Adverts;

/// <summary>The shapes of an advert account's values.</summary>
public static class AdIdentifiers
{
    public const int SdkKeyLength = 86;
    public const int AdUnitIdLength = 16;

    /// <summary>An SDK key: 86 characters of the URL-safe Base64 alphabet (letters, digits, "-" and "_").</summary>
    public static bool IsSdkKey(string? text) => text is { Length: SdkKeyLength } && text.All(IsSdkKeyCharacter);

    /// <summary>An ad unit identifier: 16 lowercase hexadecimal digits.</summary>
    public static bool IsAdUnitId(string? text) => text is { Length: AdUnitIdLength } && text.All(IsAdUnitCharacter);

    public static bool IsSdkKeyCharacter(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_';

    public static bool IsAdUnitCharacter(char c) => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f';
}
