/*
 * Runs the shop's character and trail pages inside a ShopFixture, whose callback prepares the save
 * before the shop opens. A test presses the unlock button or calls BuyRandom, steps time past the
 * two seconds of the roulette, then compares the coin balance, the progress, the saved copy and
 * the reported events. Time must be stepped before a prize is read, because the coins go at the
 * press but the item arrives when the roll ends. The last test opens both pages on selections that
 * no item has.
 */
using CsCheck;
using Arcstar.Platform.UI;

namespace Arcstar.Game.Tests.shop;

/// <summary>The shop pages' prices, the random unlock with its roulette, the events it sends, and a damaged selection.</summary>
public class ShopPageTests
{
    /// <summary>
    /// Sets the flags of the given items and leaves the others alone, so what the save already owns
    /// stays owned.
    /// </summary>
    private static void Own(bool[] flags, IEnumerable<int> items)
    {
        foreach (int i in items) flags[i] = true;
    }

    /// <summary>
    /// The price is 250 times the items owned, up to 1000 for characters and 1500 for trails: five
    /// owned cost 1000 or 1250, leaving 4000 or 3750 of 5000 coins. Exactly enough coins buy (250
    /// of 250), one too few do not (499 of 500). With 12 owned the page still names the capped
    /// price, though nothing is left to buy.
    /// </summary>
    [Theory]
    [InlineData("char", 1, 0, 250, false, 0)]
    [InlineData("char", 1, 250, 250, true, 0)]
    [InlineData("char", 2, 499, 500, false, 499)]
    [InlineData("char", 5, 5000, 1000, true, 4000)]
    [InlineData("char", 12, 100_000, 1000, false, 100_000)]
    [InlineData("trail", 5, 5000, 1250, true, 3750)]
    [InlineData("trail", 6, 1499, 1500, false, 1499)]
    [InlineData("trail", 12, 100_000, 1500, false, 100_000)]
    public void The_unlock_costs_250_an_item_owned_up_to_the_cap_and_too_few_coins_grey_it_and_spend_nothing(
        string kind, int owned, int coins, int price, bool usable, int coinsAfter)
    {
        using var f = new ShopFixture(s =>
        {
            s.Money = coins;
            Own(kind == "char" ? s.UnlockedSkins : s.UnlockedTrails, Enumerable.Range(0, owned));
        });
        f.OpenShop();
        if (kind == "trail") f.ShowTrails();
        ShopPage page = kind == "char" ? f.CharacterPage : f.TrailPage;
        Button unlock = page.Object.FindChild("Button_unlock_random")!.GetComponent<Button>()!;

        Assert.Equal(price, page.NextPrice);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), unlock.Object.FindChild("txt_VALUE")!.GetComponent<Text>()!.Value);
        bool all = owned == 12;
        // The button shows while something is locked, the "all unlocked" sign takes its place at
        // twelve, and the "not enough coins" sign joins the button when only money is missing.
        Assert.Equal((!all, all, !all && !usable), (unlock.Object.ActiveSelf, ShopFixture.Shows(page, "All_unlocked"), ShopFixture.Shows(page, "Not_enough_coins")));
        Assert.Equal(usable, unlock.IsInteractable);
        // The marker on the button shows exactly when the press would buy.
        Assert.Equal(usable, ShopFixture.Shows(page, "Attention_unlock"));

        // Called directly, past the greyed button, so the refusal has to come from the page
        // itself.
        page.BuyRandom();
        f.T.StepSeconds(2.2);
        Assert.Equal(coinsAfter, f.Gc.Coins.Balance);
        Assert.Equal(coinsAfter, f.Saved().Money);
    }

    [Fact]
    public void An_unlock_lands_on_a_locked_item_of_the_visible_grid_and_spends_the_price_only_when_there_is_one()
    {
        // Thirty samples cost at most 30,000 coins, so a purchase that fails to happen is not for
        // want of money.
        using var f = new ShopFixture(s => s.Money = 1_000_000);
        f.OpenShop();
        CharacterPage page = f.CharacterPage;
        Save save = f.Gc.Progress;

        // Any set of characters owned besides the first; the visible grid holds items 0 to 5.
        Gen.Int[0, 4095].Select(mask => mask | 1).Sample(mask =>
        {
            for (int i = 0; i < 12; i++)
            {
                save.UnlockedSkins[i] = (mask >> i & 1) == 1;
                // The open look is switched off by hand, so that finding it on at the prize's cell
                // afterwards is the work of the unlock.
                ShopFixture.Cell(page, i).FindChild("Open")!.SetActive(false);
            }
            save.SelectedSkin = 0;
            page.Object.SetActive(false);
            page.Object.SetActive(true);
            bool[] before = [.. save.UnlockedSkins];
            // The draw is limited to these even when items 6 to 11 are locked too. For mask 7
            // items 0 to 2 are owned, so the prize must be 3, 4 or 5 and the price is 750.
            int[] locked = [.. Enumerable.Range(0, 6).Where(i => !before[i])];
            int price = page.NextPrice, coins = f.Gc.Coins.Balance;

            page.BuyRandom();
            f.T.StepSeconds(2.2);

            int[] gained = [.. Enumerable.Range(0, 12).Where(i => save.UnlockedSkins[i] && !before[i])];
            Assert.True(Enumerable.Range(0, 12).All(i => !before[i] || save.UnlockedSkins[i]), "an owned item was lost");
            // With the whole visible grid owned, as for mask 63, the press must cost nothing
            // although six characters are still locked in the other grid.
            if (locked.Length == 0)
            {
                Assert.Empty(gained);
                Assert.Equal(coins, f.Gc.Coins.Balance);
                return;
            }
            int prize = Assert.Single(gained);
            Assert.Contains(prize, locked);
            Assert.Equal(prize, f.Saved().SelectedSkin);
            Assert.Equal(coins - price, f.Gc.Coins.Balance);
            Assert.True(ShopFixture.Cell(page, prize).FindChild("Open")!.ActiveSelf);
            Assert.False(page.IsRolling);
        }, iter: 30, threads: 1);
    }

    [Fact]
    public void The_roulette_rolls_two_seconds_and_meanwhile_cells_arrows_tab_and_close_do_nothing()
    {
        using var f = new ShopFixture(s => s.Money = 600);
        f.OpenShop();
        CharacterPage page = f.CharacterPage;
        Assert.True(f.Click(ShopFixture.Characters + "Button_unlock_random"));
        // 600 less the price of 250 for one item owned: the coins are taken at the press, well
        // before the prize is handed over.
        Assert.Equal(350, f.Gc.Coins.Balance);

        f.T.StepSeconds(1.5);
        // Cell 0 is owned from the start, so the highlight moves among the five locked cells and
        // is on one at a time.
        var highlighted = Enumerable.Range(1, 5).Where(i => ShopFixture.Cell(page, i).FindChild("Selection")!.ActiveSelf).ToList();
        Assert.Single(highlighted);
        f.Click(ShopFixture.Characters + "Grid_area/Grid_1/Cell_char_0");
        Assert.False(ShopFixture.Cell(page, 0).FindChild("Selection")!.ActiveSelf);
        foreach (string control in (string[])["Button_arrow_r", "Tab_trails"])
            Assert.False(f.Click(ShopFixture.Characters + control), control);
        Assert.False(f.Click(ShopFixture.Window + "Button_close"));
        Assert.Equal(1, f.Gc.Progress.UnlockedSkins.Count(u => u));

        // This makes 2.1 seconds in all, just past the end of the roll, when the item is owned and
        // the controls answer again.
        f.T.StepSeconds(0.6);
        Assert.Equal(2, f.Gc.Progress.UnlockedSkins.Count(u => u));
        Assert.True(f.Click(ShopFixture.Characters + "Button_arrow_r"));
        Assert.True(f.Click(ShopFixture.Window + "Button_close"));
    }

    /// <summary>
    /// The reported amount is the price of the following unlock: two characters owned become three,
    /// so 750 is reported after paying 500. The first row leaves five candidates, so the prize is
    /// written "#" and the event has no skin_type. The other rows leave one locked item in the
    /// visible grid, trail 5 or character 10, and that event carries skin_type.
    /// </summary>
    [Theory]
    [InlineData("char", "0 7", false, "skin_unlock {skin_name=\"#\", unlock_type=\"random_750\"}|app item_purchased 750 {type=\"skin\", number=\"#\"}")]
    [InlineData("trail", "0 1 2 3 4", false, "skin_unlock {skin_type=\"trail\", trail_name=\"5\", unlock_type=\"random_1500\"}|app item_purchased 1500 {type=\"trail\", number=\"5\"}")]
    [InlineData("char", "0 6 7 8 9 11", true, "skin_unlock {skin_type=\"skin\", skin_name=\"10\", unlock_type=\"random_1000\"}|app item_purchased 1000 {type=\"skin\", number=\"10\"}")]
    public void An_unlock_reports_the_item_and_the_next_price_with_the_kind_only_when_it_was_direct(string kind, string owned, bool secondGrid, string expected)
    {
        using var f = new ShopFixture(s =>
        {
            s.Money = 5000;
            Own(kind == "char" ? s.UnlockedSkins : s.UnlockedTrails, owned.Split(' ').Select(int.Parse));
        });
        f.OpenShop();
        if (kind == "trail") f.ShowTrails();
        string page = kind == "char" ? ShopFixture.Characters : ShopFixture.Trails;
        if (secondGrid)
        {
            Assert.True(f.Click(page + "Button_arrow_r"));
            // The slide has to end first, so that the second grid is the visible one when the
            // prize is chosen.
            f.T.StepSeconds(0.5);
        }
        Assert.True(f.Click(page + "Button_unlock_random"));
        f.T.StepSeconds(2.2);

        // A prize becomes the selection at once, which is how the test learns what the draw gave.
        int prize = kind == "char" ? f.Saved().SelectedSkin : f.Saved().SelectedTrail;
        Assert.Equal(expected.Replace("#", prize.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal).Split('|'),
            f.Events.From("skin_unlock"));
    }

    [Fact]
    public void A_selection_outside_the_twelve_shows_the_first_item_on_both_pages()
    {
        using var f = new ShopFixture(s => s.Money = 0);
        f.Gc.Progress.SelectedSkin = 40;
        f.Gc.Progress.SelectedTrail = -3;
        f.OpenShop();
        Assert.True(ShopFixture.Cell(f.CharacterPage, 0).FindChild("Selection")!.ActiveSelf);
        Assert.Equal("hero_ui", f.CharacterPage.HeroPreview!.Name);
        f.ShowTrails();
        Assert.True(ShopFixture.Cell(f.TrailPage, 0).FindChild("Selection")!.ActiveSelf);
        Assert.Equal("Base", f.TrailPage.Shuriken!.Trail!.Name);
    }
}
