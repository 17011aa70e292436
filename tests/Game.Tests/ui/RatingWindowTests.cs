/*
 * Wins a level whose save stands at a number that brings up the rating prompt, then answers it in
 * each way: few stars, five stars or closing it. Rating prepares the save and the scenes the win
 * can lead to. The tests read the answer's effect from the save file, the loaded scene and the
 * opened addresses. The last one goes on to a second win under a moved clock, to find when a
 * dismissed prompt returns.
 */
using Arcstar.Game.Tests.game;
using Arcstar.Platform.Services;

namespace Arcstar.Game.Tests.ui;

/// <summary>The rating window of the game's canvas: its stars, the rating and the store page, and the dismissal's two days.</summary>
public class RatingWindowTests
{
    private static LevelFixture Rating(Action<Save>? save = null)
    {
        var f = new LevelFixture();
        f.Level(new LevelLayout { KitCanvas = true });
        // Empty scenes for the levels that follow 12 and 5, so that going on after a win has
        // something to load.
        f.Scene("level_13", "[]").Scene("level_6", "[]");
        f.WithSave(s =>
        {
            // Set before the caller's own changes, which can therefore override it. The next level
            // follows from this number and not from the scene, so a win in level_5 leads to
            // level_13.
            s.CurrLevel = 12;
            save?.Invoke(s);
        });
        f.Start("level_5");
        return f;
    }

    /// <summary>
    /// Gives the lit stars as a text such as "1 2 3", which also shows a gap in the row.
    /// </summary>
    private static string LitStars(LevelFixture f) =>
        string.Join(" ", Enumerable.Range(1, 5).Where(i => f.Canvas($"RateWindow/Window/Star_buttons/Star_{i}").ActiveSelf));

    [Fact]
    public void The_stars_light_up_to_the_one_clicked_and_a_rating_below_five_ends_the_prompts_and_opens_nothing()
    {
        using LevelFixture f = Rating();
        f.Gc.Outcome.LevelWin(false);
        Assert.True(f.Canvas("RateWindow").ActiveSelf);
        Assert.False(f.Canvas("WinWindow").ActiveSelf);

        f.Gc.Ui!.SelectStars(3);
        Assert.Equal("1 2 3", LitStars(f));
        f.Gc.Ui.SelectStars(1);
        Assert.Equal("1", LitStars(f));
        f.Gc.Ui.ConfirmRating();
        // Comes after the answer and must change nothing: RatingDismissed stays false and the
        // level goes up by one only, from 12 to 13.
        f.Gc.Ui.DismissRating();
        f.T.Step();

        Save saved = f.SavedFile();
        Assert.True(saved.NeverShowRating);
        Assert.False(saved.RatingDismissed);
        Assert.Equal(13, saved.CurrLevel);
        Assert.Equal("level_13", f.T.Scene.Name);
        Assert.Empty(f.T.Engine.GetSystem<AppPlatform>().OpenedUrls);
    }

    [Fact]
    public void Five_stars_as_the_window_starts_open_the_store_page_through_the_app_events_log()
    {
        using LevelFixture f = Rating();
        f.Gc.Outcome.LevelWin(false);
        // All five are lit before any star is clicked, so pressing the rate button straight away
        // counts as five.
        Assert.Equal("1 2 3 4 5", LitStars(f));
        f.T.Engine.GetSystem<Platform.UI.UISystem>().Click("Canvas/RateWindow/Window/Button_rate");

        Assert.Equal(["market://details?id=io.arcstar.game"], f.T.Engine.GetSystem<AppPlatform>().OpenedUrls);
        Assert.Contains("app store_page_opened 0 {url=\"market://details?id=io.arcstar.game\"}", f.Events.Log);
        Assert.True(f.SavedFile().NeverShowRating);
    }

    [Theory]
    [InlineData(24, 0, false)]
    [InlineData(48, -1, false)]
    [InlineData(48, 0, true)]
    public void A_dismissal_asks_again_at_the_first_win_two_whole_days_later_whatever_the_level(int hoursLater, int ticks, bool asked)
    {
        using LevelFixture f = Rating();
        f.Gc.Outcome.LevelWin(false);
        f.T.Engine.GetSystem<Platform.UI.UISystem>().Click("Canvas/RateWindow/Window/Button_close");
        f.T.Step();
        Assert.Equal("level_13", f.T.Scene.Name);
        Save saved = f.SavedFile();
        Assert.True(saved.RatingDismissed);
        // The moment is kept as text in the invariant culture, so it reads back the same under any
        // system language.
        Assert.Equal(LevelFixture.ClockStart.ToString(System.Globalization.CultureInfo.InvariantCulture), saved.RatingDismissedAt);

        // A later win on an early level.
        f.Clock.Advance(TimeSpan.FromHours(hoursLater) + TimeSpan.FromTicks(ticks));
        // Level 5 is not one that asks by itself, so a prompt here can only come from the earlier
        // dismissal.
        saved.CurrLevel = 5;
        Assert.True(SaveFile.Of(f.T.Engine).Write(saved));
        // Loaded again so that the level starts from the save just written.
        f.T.Engine.Scene.LoadScene("level_5");
        f.T.Step(2);
        f.Gc.Outcome.LevelWin(false);
        f.T.Step();

        // When asked, the game stays in level_5 with the window open; otherwise it has moved on.
        // The scene name is tested first because level_6 is empty and has no canvas to look in.
        // One tick short of 48 hours still counts as too early.
        Assert.Equal(asked, f.T.Scene.Name == "level_5" && f.Canvas("RateWindow").ActiveSelf);
        Assert.Equal(!asked, f.T.Scene.Name == "level_6");
    }
}
