/*
 * Loads the advert account through a ContentStore, first from the game's own content and then from
 * throwaway folders holding one broken ads.json each. The valid case checks the shape of the
 * fields, not their values. The broken cases check that a ContentException names the file and,
 * where one is at fault, the field.
 */
using Arcstar.Platform.Content;

namespace Arcstar.Game.Tests.ads;

/// <summary>The build's advert account file: the game's own loads, and a broken one names the file and the field.</summary>
public class AdvertAccountTests
{
    /// <summary>
    /// Rows put this in place of {key}. It must pass the key check itself, with its 86 characters,
    /// or rows about other fields would fail on the key first.
    /// </summary>
    private const string Key = "iEi_GBZx1Z_K1ZjBDj0tFjVlbLJRzmjgLxFYDDywavBGjev9sEI2FECQZ0iPDt3nPYCt7GBkroog6CIXz4aNhg";

    [Fact]
    public void The_games_account_has_a_key_and_three_ad_units_of_their_shapes()
    {
        AdvertAccount account = AdvertAccount.Of(new ContentStore(ContentFixture.Game, new ComponentRegistry()));
        Assert.Equal(86, account.SdkKey.Length);
        // The pattern is anchored at both ends, so an id with an extra digit or a capital letter
        // fails.
        Assert.All([account.RewardedAdUnitId, account.InterstitialAdUnitId, account.BannerAdUnitId], id => Assert.Matches("^[0-9a-f]{16}$", id));
    }

    /// <summary>
    /// Each row breaks one thing. Positions in the messages count from 1: in "6E97..." the 'E' is
    /// character 2.
    /// </summary>
    [Theory]
    [InlineData(null, "content/ads.json: missing")]
    [InlineData("[]", "content/ads.json: must be an object")]
    [InlineData("""{ "SdkKey": "{key}", "RewardedAdUnitId": "6e97e14e9b615d8e", "InterstitialAdUnitId": "658ff4669335082d" }""", "content/ads.json, BannerAdUnitId: missing")]
    [InlineData("""{ "SdkKey": "{key}x", "RewardedAdUnitId": "6e97e14e9b615d8e", "InterstitialAdUnitId": "658ff4669335082d", "BannerAdUnitId": "dcc9a5241f4162f5" }""", "content/ads.json, SdkKey: is 87 characters long; it must be 86 characters")]
    [InlineData("""{ "SdkKey": "+{rest}", "RewardedAdUnitId": "6e97e14e9b615d8e", "InterstitialAdUnitId": "658ff4669335082d", "BannerAdUnitId": "dcc9a5241f4162f5" }""", "content/ads.json, SdkKey: has '+' at character 1")]
    [InlineData("""{ "SdkKey": "{key}", "RewardedAdUnitId": "6E97E14E9B615D8E", "InterstitialAdUnitId": "658ff4669335082d", "BannerAdUnitId": "dcc9a5241f4162f5" }""", "content/ads.json, RewardedAdUnitId: has 'E' at character 2; it must be 16 lowercase hexadecimal digits")]
    [InlineData("""{ "SdkKey": "{key}", "RewardedAdUnitId": "6e97e14e9b615d8e", "InterstitialAdUnitId": 12, "BannerAdUnitId": "dcc9a5241f4162f5" }""", "content/ads.json, InterstitialAdUnitId: must be text")]
    [InlineData("""{ "SdkKey": "{key}", "RewardedAdUnitId": "6e97e14e9b615d8e", "InterstitialAdUnitId": "658ff4669335082d", "BannerAdUnitId": "dcc9a5241f4162f5", "BannerUnit": "x" }""", "content/ads.json, BannerUnit: not a field of the advert account")]
    public void A_broken_account_is_refused_naming_the_file_and_the_field(string? json, string message)
    {
        // The GUID gives each row its own parent folder, so rows cannot see each other's files.
        string root = Path.Combine(Path.GetTempPath(), "arcstar-ads-" + Guid.CreateVersion7().ToString("N"), "content");
        Directory.CreateDirectory(root);
        try
        {
            // For a null row the folder exists but the file does not. {rest} is the key without
            // its first character, so "+{rest}" keeps 86 characters and fails on the '+' and not
            // on the length.
            if (json is not null)
                File.WriteAllText(Path.Combine(root, "ads.json"), json.Replace("{key}", Key, StringComparison.Ordinal).Replace("{rest}", Key[1..], StringComparison.Ordinal));
            var e = Assert.Throws<ContentException>(() => AdvertAccount.Of(new ContentStore(root, new ComponentRegistry())));
            // Only the start is compared, so a message may go on to say what was expected.
            Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            // The parent is deleted, not just root, or an empty folder would remain after each
            // row.
            Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);
        }
    }
}
