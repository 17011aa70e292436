namespace Arcstar.Game;

/// <summary>
/// What the shop's next random unlock costs: 250 coins for every item of the kind already unlocked, capped at 1000
/// for characters and 1500 for trails, and <see cref="int.MaxValue"/> once all twelve are owned, so that no balance
/// ever reaches it.
/// </summary>
public static class ShopPrices
{
    public const int PerUnlockedItem = 250;
    public const int CharacterCap = 1000;
    public const int TrailCap = 1500;
    public const int NothingLeft = int.MaxValue;

    public static int NextCharacter(Save save) => Next(save.UnlockedSkins, CharacterCap);

    public static int NextTrail(Save save) => Next(save.UnlockedTrails, TrailCap);

    /// <summary>Whether the balance buys the next character or the next trail.</summary>
    public static bool CanBuyAny(Save save) => save.Money >= NextCharacter(save) || save.Money >= NextTrail(save);

    private static int Next(bool[] unlocked, int cap)
    {
        int k = 0;
        foreach (bool u in unlocked)
            if (u) k++;
        if (k == Save.SkinCount) return NothingLeft;
        return Math.Clamp(PerUnlockedItem * k, 0, cap);
    }
}
