/*
 * Checks both price functions on a save that owns the first items of each kind: 250 per item,
 * capped at 1000 for characters and 1500 for trails, and int.MaxValue once all twelve are owned.
 */
namespace Arcstar.Game.Tests.shop;

public class ShopPricesTests
{
    [Theory]
    [InlineData(1, 250, 250)]
    [InlineData(3, 750, 750)]
    [InlineData(4, 1000, 1000)]
    [InlineData(5, 1000, 1250)]
    [InlineData(6, 1000, 1500)]
    [InlineData(11, 1000, 1500)]
    [InlineData(12, int.MaxValue, int.MaxValue)]
    public void The_next_unlock_costs_250_per_item_owned_capped_for_each_kind_and_nothing_buys_past_the_last(int owned, int character, int trail)
    {
        var save = new Save();
        for (int i = 0; i < owned; i++) (save.UnlockedSkins[i], save.UnlockedTrails[i]) = (true, true);
        Assert.Equal((character, trail), (ShopPrices.NextCharacter(save), ShopPrices.NextTrail(save)));
    }
}
