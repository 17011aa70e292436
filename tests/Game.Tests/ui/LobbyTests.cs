/*
 * Checks what the lobby shows at a level's start and how its buttons, panels and settings behave
 * afterwards. Most tests take a level from Start, which lays it out with the full canvas, applies
 * changes to the save and only then loads the scene; the tests of window size build their own so
 * that they can resize the screen before loading. They act through UI clicks or direct calls on
 * the controller and UIManager, step time for the slides, and then compare active objects, the
 * save file or the audio volume.
 */
using Arcstar.Game.Tests.game;
using Arcstar.Platform.Audio;
using Arcstar.Platform.UI;

namespace Arcstar.Game.Tests.ui;

/// <summary>The lobby of the game's canvas at a level's start, its panels and the settings that are saved at once.</summary>
public class LobbyTests
{
    /// <summary>
    /// The save is changed before the scene starts, because the lobby takes its state from it while
    /// starting. The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static LevelFixture Start(LevelLayout layout, Action<Save>? save = null)
    {
        var f = new LevelFixture();
        f.Level(layout with { KitCanvas = true });
        if (save is not null) f.WithSave(save);
        f.Start(layout.Name);
        return f;
    }

    [Theory]
    [InlineData(1, 4, false, false, "", true)]
    [InlineData(3, 4, false, false, "1 2", false)]
    [InlineData(2, 3, false, false, "1", true)]
    [InlineData(1, 4, true, false, "", false)]
    [InlineData(1, 4, false, true, "", false)]
    public void The_lobby_starts_with_the_stages_behind_marked_the_bar_of_the_level_kind_and_the_shop_on_a_normal_first_stage(
        int stage, int stageCount, bool boss, bool bonus, string marked, bool shop)
    {
        using LevelFixture f = Start(new LevelLayout { Stage = stage, StageCount = stageCount, Boss = boss, Bonus = bonus });
        // Joins the numbers of the active marks into one string, so a mark too many shows up as
        // plainly as one missing. Stage 3 of 4 gives "1 2"; stage 2 of 3 gives "1" and still has
        // the shop, since such a level begins at stage 2.
        string marks = string.Join(" ", Enumerable.Range(1, 4).Where(i => f.Canvas($"Lobby_window/Level_bar/Mark_{i}").ActiveSelf));
        Assert.Equal(marked, marks);
        Assert.Equal(!boss && !bonus, f.Canvas("Lobby_window/Level_bar").ActiveSelf);
        Assert.Equal(boss, f.Canvas("Lobby_window/Boss_lvl_bar").ActiveSelf);
        Assert.Equal(bonus, f.Canvas("Lobby_window/Bonus_lvl_bar").ActiveSelf);
        Assert.Equal(shop, f.Canvas("Lobby_window/Button_shop").ActiveSelf);
        Assert.False(f.Canvas("Lobby_window/Button_skip").ActiveSelf);
    }

    [Fact]
    public void A_bonus_level_puts_out_one_throw_marker_per_throw_from_the_highest_down()
    {
        using LevelFixture f = Start(new LevelLayout { Bonus = true });
        var left = new List<string>();
        for (int t = 0; t < 3; t++)
        {
            // Each round plays the end of one throw in two calls, the marker first and then the
            // throw's end. Three rounds leave "1 2", "1" and nothing.
            f.Gc.Outcome.HideBonusMarker();
            f.Gc.Outcome.BonusThrowEnded();
            left.Add(string.Join(" ", Enumerable.Range(1, 3).Where(i => f.Canvas($"Lobby_window/Bonus_lvl_bar/Star_{i}").ActiveSelf)));
        }
        Assert.Equal(["1 2", "1", ""], left);
    }

    [Fact]
    public void The_panels_slide_away_while_aiming_and_the_shop_opens_only_when_they_are_shown()
    {
        using LevelFixture f = Start(new LevelLayout());
        UIManager ui = f.Gc.Ui!;
        PanelTween shop = f.Canvas("Lobby_window/Button_shop").GetComponent<PanelTween>()!;
        f.T.StepSeconds(1);
        Assert.False(shop.IsHidden);

        f.Gc.HideUi();
        // The shop is asked for right after HideUi, before the panels have finished sliding, and
        // must already be refused.
        ui.OpenShop();
        Assert.False(ui.ShopPanel!.ActiveSelf);
        f.T.StepSeconds(1);
        Assert.True(shop.IsHidden);

        f.Gc.ShowUi();
        // No time passes after ShowUi: the shop may open while the panels are still on their way
        // back.
        ui.OpenShop();
        Assert.True(ui.ShopPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(999, 4, 6, false)]
    [InlineData(1000, 4, 6, true)]
    [InlineData(250, 12, 1, true)]
    [InlineData(100_000, 12, 12, false)]
    public void The_shop_marker_shows_while_the_coins_buy_the_next_character_or_trail(int money, int characters, int trails, bool shown)
    {
        using LevelFixture f = Start(new LevelLayout(), s =>
        {
            // Four characters and six trails put the marker's threshold at exactly 1000 coins.
            // With twelve characters and one trail 250 coins are enough, and with twelve of each
            // no sum shows it.
            s.Money = money;
            for (int i = 0; i < characters; i++) s.UnlockedSkins[i] = true;
            for (int i = 0; i < trails; i++) s.UnlockedTrails[i] = true;
        });
        Assert.Equal(shown, f.Canvas("Lobby_window/Button_shop/Attention").ActiveSelf);
    }

    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(1080, 2340, 0f)]
    [InlineData(1280, 720, 1f)]
    public void The_canvas_scales_by_width_up_to_9_by_16_and_by_height_when_wider(int width, int height, float match)
    {
        using var f = new LevelFixture();
        f.Level(new LevelLayout { KitCanvas = true });
        // The size is set before the scene starts, so the canvas scaler meets it on start.
        // 1080x1920 is exactly 9:16 and still matches width (0); 1536x2048 is 3:4, which is wider,
        // and matches height (1).
        f.Engine().Engine.Screen.Resize(width, height);
        f.Start("level_5");
        Assert.Equal(match, f.T.Scene.Find("Canvas")!.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
    }

    [Fact]
    public void Music_switched_off_is_saved_at_once_mutes_everything_and_is_still_off_after_a_reload()
    {
        using LevelFixture f = Start(new LevelLayout());
        UISystem ui = f.T.Engine.GetSystem<UISystem>();
        Assert.True(ui.Click("Canvas/Lobby_window/Button_options"));
        // The sound button has to fly out of the options button before it can be clicked.
        f.T.StepSeconds(0.5);
        Assert.True(ui.Click("Canvas/Lobby_window/Button_options/Button_sound"));

        // Read from the file with no step in between, which proves that the click itself wrote the
        // save.
        Assert.False(f.SavedFile().MusicEnabled);
        Assert.Equal(0f, f.T.Engine.GetSystem<AudioSystem>().ListenerVolume);
        Assert.True(f.Canvas("Lobby_window/Button_options/Button_sound/Off").ActiveSelf);

        f.Gc.Restart();
        // The steps let the reload happen; f.Gc is then read again, so the setting comes from the
        // new scene's progress and not from the old controller.
        f.T.Step(2);
        Assert.False(f.Gc.Progress.MusicEnabled);
        Assert.Equal(0f, f.T.Engine.GetSystem<AudioSystem>().ListenerVolume);
        // The reload closed the settings, so the options button is pressed again. The icons are
        // right as soon as the buttons open, without waiting for the flight.
        Assert.True(ui.Click("Canvas/Lobby_window/Button_options"));
        Assert.True(f.Canvas("Lobby_window/Button_options/Button_sound/Off").ActiveSelf);
        Assert.False(f.Canvas("Lobby_window/Button_options/Button_sound/On").ActiveSelf);

        f.Gc.Ui!.ToggleMusic();
        Assert.True(f.SavedFile().MusicEnabled);
        Assert.Equal(1f, f.T.Engine.GetSystem<AudioSystem>().ListenerVolume);
    }

    [Fact]
    public void Vibration_switched_off_is_saved_at_once()
    {
        using LevelFixture f = Start(new LevelLayout());
        // Toggled both ways, with the file read after each call, so neither direction may put off
        // the write.
        f.Gc.Ui!.ToggleVibration();
        Assert.False(f.SavedFile().VibrationEnabled);
        f.Gc.Ui.ToggleVibration();
        Assert.True(f.SavedFile().VibrationEnabled);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    public void The_coin_counter_and_the_level_bar_sit_inside_the_window(int width, int height)
    {
        using var f = new LevelFixture();
        f.Level(new LevelLayout { KitCanvas = true });
        f.Engine().Engine.Screen.Resize(width, height);
        f.Start("level_5");
        // Gives the panels time to slide in; measured earlier, their rectangles could still lie
        // outside the window.
        f.T.StepSeconds(1.1);
        UISystem ui = f.T.Engine.GetSystem<UISystem>();
        foreach (string part in new[] { "Money", "Lobby_window/Level_bar", "Lobby_window/Button_shop" })
        {
            // A part without a screen rectangle throws at Value and fails the test instead of
            // being skipped.
            UIRect r = ui.ScreenRectOf(f.Canvas(part).GetComponent<RectTransform>()!)!.Value;
            Assert.True(r.Min.X >= 0 && r.Min.Y >= 0 && r.Max.X <= width && r.Max.Y <= height, $"{part} at {width}x{height}: {r}");
        }
    }

    /// <summary>Which windows show, as the level goes from state to state.</summary>
    [Fact]
    public void Each_window_state_shows_its_own_window_only()
    {
        using LevelFixture f = Start(new LevelLayout(), s => s.CurrLevel = 12);
        UIManager ui = f.Gc.Ui!;
        // Lists every open window by name, so two open at once would give two words and break the
        // expected text.
        string Showing() => string.Join(" ", new[] { ("win", ui.WinWindow), ("lose", ui.LoseWindow), ("second", ui.SecondChanceWindow),
            ("rate", ui.RateWindow), ("shop", ui.ShopPanel) }.Where(w => w.Item2!.ActiveSelf).Select(w => w.Item1));

        var states = new List<string> { "lobby: " + Showing() };
        ui.OpenShop();
        states.Add("shop: " + Showing());
        // The shop slides in and out.
        f.T.StepSeconds(0.5);
        // The shop must be closed again before HideUi, and the half seconds around the click cover
        // its slides.
        f.T.Engine.GetSystem<UISystem>().Click("Canvas/shop_lobbi/Window/Button_close");
        f.T.StepSeconds(0.5);
        f.Gc.HideUi();
        // The suffix is added only when the aiming flag is wrong, so the expected "aiming: "
        // checks the flag as well as the windows. The next-stage entry does the same the other way
        // round.
        states.Add("aiming: " + Showing() + (ui.IsAiming ? "" : " not aiming"));
        f.Gc.Flow.WinStage();
        f.T.StepSeconds(2.5);
        states.Add("next stage: " + Showing() + (ui.IsAiming ? " aiming" : ""));
        f.Gc.Outcome.LoseStage(false);
        // Just past the three seconds that a loss waits before its window opens.
        f.T.StepSeconds(3.1);
        states.Add("lost: " + Showing());
        // Closed by hand, because the test jumps straight from a loss to a win.
        ui.SecondChanceWindow!.SetActive(false);
        ui.ShowWin();
        states.Add("won: " + Showing());
        // The save stands at level 12, where a win asks for a rating, so the rating window takes
        // the win window's place.
        f.Gc.Outcome.LevelWin(false);
        states.Add("rating: " + Showing());

        Assert.Equal(["lobby: ", "shop: shop", "aiming: ", "next stage: ", "lost: second", "won: win", "rating: rate"], states);
    }
}
