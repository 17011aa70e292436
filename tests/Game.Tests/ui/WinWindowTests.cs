/*
 * Drives the win window inside a running level and checks what the player sees, what the save file
 * holds and which scene comes next. Level builds a fixture with a kit canvas, the scenes a claim
 * may lead to, and an optional save and advert mode; each test then opens the window with ShowWin
 * and steps frames. Timed behaviour is bracketed, with one check just before the moment and one
 * just after. The claim tests read the balance back from the saved file, and the two that involve
 * adverts compare the analytics log through AdvertEvents.
 */
using Arcstar.Game.Tests.game;
using Arcstar.Platform.Adverts;
using Arcstar.Platform.UI;

namespace Arcstar.Game.Tests.ui;

/// <summary>The win window of the game's canvas: what it shows, and the claim that banks the coins and goes on.</summary>
public class WinWindowTests
{
    /// <summary>
    /// Exact values: the points are compared with == and no tolerance, so a change of shade in the
    /// window's code has to be repeated here.
    /// </summary>
    private static readonly Rgba Played = new(0.4f, 1, 0, 1);
    private static readonly Rgba Next = new(1, 0, 1, 1);

    /// <summary>
    /// Adverts, layout, follow-up scenes and save are all in place before Start runs the scene. The
    /// caller owns the fixture and disposes it.
    /// </summary>
    private static LevelFixture Level(string scene = "level_5", Action<Save>? save = null, DesktopAdMode? adverts = null)
    {
        var f = new LevelFixture();
        if (adverts is { } mode) f.WithAdverts(mode);
        f.Level(new LevelLayout { Name = scene, KitCanvas = true });
        // Where a claim goes on to, for the counters the tests use.
        foreach (string next in new[] { "level_6", "level_8(b)", "level_15" }) f.Scene(next, "[]");
        if (save is not null) f.WithSave(save);
        f.Start(scene);
        return f;
    }

    private static Image PointImage(LevelFixture f, int i) => f.Canvas("WinWindow/Map/Points/" + i).GetComponent<Image>()!;

    /// <summary>
    /// The points cover a block of twelve levels and start over after it: counter 13 is the first
    /// level of the second block and 25 of the third, so both light one point. At counter 12 all
    /// twelve are played and no point is left to be the next one.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    [InlineData(12, 12)]
    [InlineData(13, 1)]
    [InlineData(25, 1)]
    public void The_progress_points_mark_the_levels_of_the_block_played_so_far_and_the_next_one(int counter, int played)
    {
        using LevelFixture f = Level(save: s => s.CurrLevel = counter);
        // Read before ShowWin, because at counter 12 the window recolours point 11 too. It serves
        // as the expected colour of the points that must stay untouched.
        Rgba authored = PointImage(f, 11).Color;
        f.Gc.Ui!.ShowWin();

        for (int i = 0; i < 12; i++)
        {
            Rgba expected = i < played ? Played : i == played ? Next : authored;
            Assert.True(PointImage(f, i).Color == expected, $"point {i} of level {counter}: {PointImage(f, i).Color}");
        }
    }

    [Fact]
    public void The_window_shows_the_coins_the_level_and_its_world_and_offers_the_multiplied_claim_after_2_5_s()
    {
        using LevelFixture f = Level("level_14", s => s.CurrLevel = 14);
        UIManager ui = f.Gc.Ui!;
        f.Gc.Coins.AddLevelCoins(65);
        ui.ShowWin();

        // 165 is the 65 picked up in the level plus 100 for winning; the plain claim below shows
        // the 100 alone, taking 30 to 130.
        Assert.Equal("+165", ui.WinCoinsText!.Value);
        Assert.Equal("LEVEL 14", f.Canvas("WinWindow/txt_LEVEL").GetComponent<Text>()!.Value);
        // Level 14 is in the snow world.
        Assert.Equal([false, true, false, false], ui.WorldPictures.Select(w => w!.ActiveSelf));
        Assert.True(f.Canvas("WinWindow/LOCK").ActiveSelf);
        Image fill = ui.WinWindow!.GetComponent<Image>()!;
        Assert.True(fill.FillAmount < 0.05f);
        // 31 frames are just over half a second, by which time the bar has to be within 0.034 of
        // full.
        f.T.Step(31);
        Assert.Equal(1f, fill.FillAmount, 0.034f);

        // Takes off the 31 frames already stepped, one spare frame and a margin of 0.1 s, which
        // stops at about 2.38 s after opening. The 0.2 s further down then crosses the 2.5 s mark.
        f.T.StepSeconds(2.5 - 32 / 60.0 - 0.1);
        SceneObject multiplied = f.Canvas("WinWindow/Level_stuff/Button_claim_2_bonus");
        Assert.False(multiplied.ActiveSelf);
        Assert.True(ui.WinLogo!.ActiveSelf);
        f.T.StepSeconds(0.2);
        Assert.True(multiplied.ActiveSelf);
    }

    /// <summary>
    /// The columns are a label for the failure message, the advert mode, whether an advert holds
    /// the level back, and the expected events in the form Short gives them.
    /// </summary>
    public static TheoryData<string, DesktopAdMode, bool, string[]> ClaimCases => new()
    {
        { "no interstitial ready", DesktopAdMode.NoFill, false, ["video_ads_available interstitial win_level not_available"] },
        {
            "an interstitial closed by the player", DesktopAdMode.Fill, true,
            ["video_ads_available interstitial win_level success", "video_ads_started interstitial win_not_x3 start", "video_ads_watch interstitial win_not_x3 watched"]
        },
        {
            "an interstitial that failed to show", DesktopAdMode.Fail, false,
            ["video_ads_available interstitial win_level success", "video_ads_started interstitial win_not_x3 start"]
        },
    };

    [Theory]
    [MemberData(nameof(ClaimCases))]
    public void A_plain_claim_banks_at_once_and_goes_on_0_4_s_later_or_after_the_interstitial(
        string because, DesktopAdMode mode, bool advertShown, string[] adverts)
    {
        using LevelFixture f = Level(save: s => { s.CurrLevel = 5; s.Money = 30; }, adverts: mode);
        // Lets the advert's load get its answer before the window opens; the Fill and Fail rows
        // expect the availability event to say success.
        f.T.StepSeconds(2);
        f.Gc.Ui!.ShowWin();
        Assert.True(f.T.Engine.GetSystem<UISystem>().Click("Canvas/WinWindow/Level_stuff/Button_claim_bonus"));

        // Checked before another frame is stepped: the 30 saved coins and the 100 of the win must
        // be on disk at the click, not at the change of scene.
        Assert.Equal(130, f.SavedFile().Money);
        Assert.Equal("130", f.Gc.Ui.CoinsText!.Value);
        f.T.StepSeconds(0.5);
        // Half a second is past the 0.4 s delay, so without an advert the next level is already
        // running, while an advert on screen keeps level_5 loaded.
        Assert.True(advertShown == (f.T.Scene.Name == "level_5"), because);
        if (advertShown)
        {
            // The close button works only after this wait; closing the advert is what lets the
            // claim go on.
            f.T.StepSeconds(DesktopAdMediation.InterstitialCloseAfter);
            Assert.True(f.Ads.PressClose());
            f.T.Step();
        }

        Assert.Equal("level_6", f.T.Scene.Name);
        Assert.Equal(6, f.SavedFile().CurrLevel);
        Assert.Equal(adverts, AdvertEvents(f));
        // A show that failed uses up the interstitial's turn just as a watched one does; only when
        // none was loaded does the pacer stay ready.
        Assert.Equal(mode == DesktopAdMode.NoFill, InterstitialPacer.IsReady(f.T.Engine));
    }

    [Fact]
    public void A_multiplied_claim_hides_both_buttons_shows_and_banks_three_times_the_coins_and_never_shows_an_interstitial()
    {
        using LevelFixture f = Level(save: s => s.CurrLevel = 5, adverts: DesktopAdMode.Fill);
        // With an interstitial loaded and ready, the empty advert log at the end means it was held
        // back, not that there was none to show.
        f.WaitForAdverts();
        UIManager ui = f.Gc.Ui!;
        f.Gc.Coins.AddLevelCoins(65);
        ui.ShowWin();
        // Past the 2.5 s at which the multiplied button appears, so both buttons have something to
        // hide.
        f.T.StepSeconds(2.6);

        // Grants the reward directly instead of playing a rewarded video, so no video event gets
        // into the log. The result is 3 × (100 + 65) = 495.
        f.Gc.Rewards.GrantCoinMultiplier();
        f.T.Step();
        Assert.False(f.Canvas("WinWindow/Level_stuff/Button_claim_2_bonus").ActiveSelf);
        Assert.False(f.Canvas("WinWindow/Level_stuff/Button_claim_bonus").ActiveSelf);
        Assert.Equal("+495", ui.WinCoinsText!.Value);
        Assert.Equal(495, f.SavedFile().Money);
        f.T.StepSeconds(0.5);

        Assert.Equal("level_6", f.T.Scene.Name);
        Assert.Empty(AdvertEvents(f));
    }

    [Fact]
    public void Pressing_the_claim_three_times_banks_once_and_counts_the_level_once()
    {
        using LevelFixture f = Level(save: s => s.CurrLevel = 7);
        f.Gc.Ui!.ShowWin();
        UISystem clicks = f.T.Engine.GetSystem<UISystem>();
        // The result of Click is ignored, since only the first press has to count: a second
        // banking would give 200 coins, a second count level 9.
        for (int i = 0; i < 3; i++)
        {
            clicks.Click("Canvas/WinWindow/Level_stuff/Button_claim_bonus");
            f.T.Step();
        }
        f.T.StepSeconds(0.5);

        Save saved = f.SavedFile();
        Assert.Equal((100, 8), (saved.Money, saved.CurrLevel));
        Assert.Equal("level_8(b)", f.T.Scene.Name);
    }

    /// <summary>
    /// The step is a tenth of the difference in whole numbers. From 1005 to 750 it is 255 / 10 =
    /// 25, so the count passes the balance, shows 730 for one frame and then lands on 750. From 755
    /// the step would be 0, so the balance appears at once, as it does for a gain.
    /// </summary>
    [Theory]
    [InlineData(1000, 750, new[] { 975, 950, 925, 900, 875, 850, 825, 800, 775, 750, 750 })]
    [InlineData(1005, 750, new[] { 980, 955, 930, 905, 880, 855, 830, 805, 780, 755, 730, 750 })]
    [InlineData(500, 800, new[] { 800 })]
    [InlineData(755, 750, new[] { 750 })]
    public void The_coin_counter_counts_a_spend_down_in_ten_steps_and_shows_a_gain_at_once(int shown, int balance, int[] frames)
    {
        using LevelFixture f = Level(save: s => s.Money = balance);
        UIManager ui = f.Gc.Ui!;
        // The label's text is the only place the old amount is put, so the count has to start from
        // what is displayed.
        ui.CoinsText!.Value = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);

        ui.AnimateCoins();
        // Read before any frame is stepped: the first value of each row is set inside AnimateCoins
        // itself.
        var seen = new List<int> { int.Parse(ui.CoinsText.Value, System.Globalization.CultureInfo.InvariantCulture) };
        for (int i = 1; i < frames.Length; i++)
        {
            f.T.Step();
            seen.Add(int.Parse(ui.CoinsText.Value, System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(frames, seen);
        f.T.Step(3);
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), ui.CoinsText.Value);
    }

    [Fact]
    public void The_coins_fly_from_the_star_bar_to_the_counter_and_are_gone_when_there()
    {
        using LevelFixture f = Level();
        UIManager ui = f.Gc.Ui!;
        ui.ShowWin();
        SceneObject counter = f.Canvas("WinWindow/Money_count");
        int coins = ui.WinCoinContainer!.Transform.Children.Count;
        // Without coins to begin with, the empty checks at the end would pass for nothing.
        Assert.True(coins > 0);

        // The stars' pulse, two seconds after the window opens, sets the coins off.
        f.T.StepSeconds(1.9);
        Assert.False(ui.WinCoinContainer.ActiveSelf);
        f.T.StepSeconds(0.4);
        Assert.True(ui.WinCoinContainer.ActiveSelf);
        // In flight the coins sit under the counter, no longer only in their container, so both
        // places are searched at the end, inactive objects included.
        Assert.NotEmpty(counter.GetComponentsInChildren<WinCoin>());
        f.T.StepSeconds(3);
        Assert.Empty(counter.GetComponentsInChildren<WinCoin>(includeInactive: true));
        Assert.Empty(ui.WinCoinContainer.GetComponentsInChildren<WinCoin>(includeInactive: true));
    }

    /// <summary>
    /// Banner events are dropped, as they belong to the strip and not to the claim under test.
    /// </summary>
    private static List<string> AdvertEvents(LevelFixture f) =>
        [.. f.Events.Log.Where(l => l.StartsWith("video_ads", StringComparison.Ordinal) && !l.Contains("\"banner\"", StringComparison.Ordinal)).Select(Short)];

    // "video_ads_started {ad_type="interstitial", placement="win_not_x3", result="start"}" as "video_ads_started interstitial win_not_x3 start".
    private static string Short(string line)
    {
        // Cuts at the first space, then skips the space and opening brace (hence + 2) and the
        // closing brace. The connection value is left out, so the expected strings do not depend
        // on it.
        string name = line[..line.IndexOf(' ', StringComparison.Ordinal)];
        var values = line[(name.Length + 2)..^1].Split(", ").Where(kv => !kv.StartsWith("connection", StringComparison.Ordinal))
            .Select(kv => kv[(kv.IndexOf('=', StringComparison.Ordinal) + 1)..].Trim('"'));
        return name + " " + string.Join(" ", values);
    }
}
