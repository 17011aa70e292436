using System.Globalization;

namespace Arcstar.Game;

/// <summary>
/// The shop's events: "skin_unlock" to the primary service and "item_purchased" to the app-events service, with the
/// price of the next unlock as its value. "price" is the page's price after the unlock, and the item index is text.
/// </summary>
public static class ShopEvents
{
    public const string SkinUnlock = "skin_unlock";
    public const string ItemPurchased = "item_purchased";

    /// <summary>
    /// "skin_unlock": a direct unlock (one locked item on the grid) names the kind first; the roulette's does not.
    /// </summary>
    public static Dictionary<string, object> ForSkinUnlock(string kind, string nameKey, int index, int price, bool direct)
    {
        var d = new Dictionary<string, object>();
        if (direct) d["skin_type"] = kind;
        d[nameKey] = Text(index);
        d["unlock_type"] = "random_" + Text(price);
        return d;
    }

    public static Dictionary<string, object> ForItemPurchased(string kind, int index) => new()
    {
        ["type"] = kind,
        ["number"] = Text(index),
    };

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
