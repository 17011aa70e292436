/*
 * Loses a stage and follows what comes next: the wait, the choice of window, the countdown and the
 * restart. Lost does the shared setup and ends at the moment of the loss, so the times stepped in
 * the tests count from there. A restart loads the scene anew, which the tests notice by f.Gc no
 * longer being the controller they kept in first. Where several things might restart the level,
 * they check that only one does.
 */
using Arcstar.Game.Tests.game;
using Arcstar.Platform.Adverts;
using Arcstar.Platform.UI;

namespace Arcstar.Game.Tests.ui;

/// <summary>The lose windows of the game's canvas: which one opens, the share cleared, and the second chance's countdown.</summary>
public class LoseWindowTests
{
    /// <summary>
    /// Adverts are switched on before the scene starts, while before runs in the started level just
    /// ahead of the loss. The caller disposes the fixture.
    /// </summary>
    private static LevelFixture Lost(int stage, int stageCount, Action<LevelFixture>? before = null, bool adverts = false)
    {
        var f = new LevelFixture();
        if (adverts) f.WithAdverts();
        f.Level(new LevelLayout { Stage = stage, StageCount = stageCount, KitCanvas = true });
        f.Start("level_5");
        before?.Invoke(f);
        f.Gc.Outcome.LoseStage(false);
        return f;
    }

    private static string Text(LevelFixture f, string path) => f.Canvas(path).GetComponent<Text>()!.Value;

    [Theory]
    [InlineData(1, 4, "0%", false)]
    [InlineData(2, 3, "0%", false)]
    [InlineData(3, 2, "0%", false)]
    [InlineData(2, 4, "25%", true)]
    [InlineData(3, 3, "33%", true)]
    [InlineData(3, 4, "50%", true)]
    [InlineData(4, 2, "50%", true)]
    [InlineData(4, 3, "66%", true)]
    [InlineData(4, 4, "75%", true)]
    public void Three_seconds_after_a_loss_the_window_shows_the_share_cleared_and_offers_a_second_chance_once_a_stage_was_cleared(
        int stage, int stageCount, string share, bool offer)
    {
        using LevelFixture f = Lost(stage, stageCount);
        // 2.9 s and then 0.2 s more bracket the three-second wait from both sides.
        f.T.StepSeconds(2.9);
        Assert.False(f.Canvas("LoseWindow").ActiveSelf || f.Canvas("SecondChanceWindow").ActiveSelf);
        f.T.StepSeconds(0.2);

        Assert.Equal(!offer, f.Canvas("LoseWindow").ActiveSelf);
        Assert.Equal(offer, f.Canvas("SecondChanceWindow").ActiveSelf);
        // The share is the stages cleared over the level's count, cut to a whole percent. Levels
        // end at stage 4, so a three-stage level starts at 2; losing at stage 4 means two of three
        // cleared, 66.7, shown as 66%.
        Assert.Equal(share, Text(f, (offer ? "SecondChanceWindow" : "LoseWindow") + "/Progress/txt_PERCENT"));
        if (offer) Assert.Equal("5", Text(f, "SecondChanceWindow/Timer/txt_TIMER"));
    }

    [Fact]
    public void An_unanswered_second_chance_counts_5_s_down_on_its_circle_and_restarts_the_level_about_9_s_after_the_loss()
    {
        using LevelFixture f = Lost(3, 4);
        GameController first = f.Gc;
        Image circle = f.Gc.Ui!.TimerCircle!;
        // The window opens at 3 s and the countdown starts about a second later, so at 4.05 s some
        // 4.95 s are left and the text still reads 5.
        f.T.StepSeconds(4.05);
        Assert.Equal("5", Text(f, "SecondChanceWindow/Timer/txt_TIMER"));

        f.T.StepSeconds(2);
        // Two seconds on, 2.95 of 5 s remain: the circle follows the exact time while the text
        // shows the rounded 3.
        Assert.Equal(2.95f / 5, circle.FillAmount, 0.01f);
        Assert.Equal("3", Text(f, "SecondChanceWindow/Timer/txt_TIMER"));
        f.T.StepSeconds(2.9);
        Assert.Same(first, f.Gc);
        // With about 0.05 s left the text already reads 0, so it rounds to the nearest second and
        // the level restarts only when the time is really up.
        Assert.Equal("0", Text(f, "SecondChanceWindow/Timer/txt_TIMER"));

        f.T.StepSeconds(0.2);
        Assert.NotSame(first, f.Gc);
        // One level_start comes from the first load and one from the restart; a third would mean
        // it restarted twice.
        Assert.Equal(2, f.Events.Names().Count(n => n == "level_start"));
    }

    [Fact]
    public void The_countdown_stands_still_while_the_game_is_paused()
    {
        using LevelFixture f = Lost(2, 4);
        UIManager ui = f.Gc.Ui!;
        f.T.StepSeconds(5);
        float left = ui.SecondChanceLeft;
        Assert.InRange(left, 3.9f, 4.1f);

        f.T.Engine.Time.TimeScale = 0;
        // Six hundred steps at time scale zero must not take anything off the countdown.
        f.T.Step(600);
        Assert.Equal(left, ui.SecondChanceLeft);
        f.T.Engine.Time.TimeScale = 1;
        f.T.StepSeconds(1);
        Assert.InRange(ui.SecondChanceLeft, left - 1.05f, left - 0.95f);
    }

    [Fact]
    public void The_countdown_running_out_while_the_second_chance_video_is_on_screen_restarts_nothing()
    {
        using LevelFixture f = Lost(3, 4);
        GameController first = f.Gc;
        f.T.StepSeconds(3.5);
        first.Rewards.SecondChanceShown();
        // This runs to 11.5 s after the loss, well past the usual restart at about 9 s.
        f.T.StepSeconds(8);
        Assert.Same(first, f.Gc);
        // Shows that the countdown did run out, so it was the video on screen that held the
        // restart back.
        Assert.True(first.Ui!.SecondChanceLeft <= 0);
    }

    [Fact]
    public void The_second_chance_without_a_video_restarts_from_the_first_stage_at_once_and_only_once()
    {
        using LevelFixture f = Lost(3, 4);
        GameController first = f.Gc;
        f.T.StepSeconds(3.5);
        UISystem ui = f.T.Engine.GetSystem<UISystem>();
        Assert.True(ui.Click("Canvas/SecondChanceWindow/Button_second_chance"));
        // Asking again and declining, both before the next step, must neither restart a second
        // time nor log another offer.
        first.Ui!.OfferSecondChance();
        first.Ui.DeclineSecondChance();
        f.T.Step();

        Assert.NotSame(first, f.Gc);
        Assert.Equal(3, f.Gc.Stage);
        // With no resume stage saved, the new scene comes up at the stage its layout gives, here
        // 3.
        Assert.Equal(0, f.SavedFile().ResumeStage);
        Assert.Single(f.Events.Log, l => l.StartsWith("video_ads_available", StringComparison.Ordinal) && l.Contains("second_changes_btn", StringComparison.Ordinal));
    }

    [Fact]
    public void Restarting_behind_an_interstitial_waits_for_it_and_a_second_press_does_nothing()
    {
        using LevelFixture f = Lost(1, 4, f => f.WaitForAdverts(), adverts: true);
        GameController first = f.Gc;
        f.T.StepSeconds(3.5);
        UISystem ui = f.T.Engine.GetSystem<UISystem>();
        Assert.True(ui.Click("Canvas/LoseWindow/Button_restart"));
        f.T.Step();
        // A second request while the interstitial is still on screen; the event list at the end
        // shows that no second advert started.
        first.Outcome.RestartWithAdvert();
        f.T.StepSeconds(DesktopAdMediation.InterstitialCloseAfter);
        Assert.Same(first, f.Gc);

        // Only closing the advert lets the restart go on; the time that passed before it did not.
        Assert.True(f.Ads.PressClose());
        f.T.Step();
        Assert.NotSame(first, f.Gc);
        Assert.False(InterstitialPacer.IsReady(f.T.Engine));
        // Banner events are left out, since they come and go independently of the restart.
        Assert.Equal(
            ["video_ads_available", "video_ads_started", "video_ads_watch"],
            f.Events.Log.Where(l => l.StartsWith("video_ads", StringComparison.Ordinal) && !l.Contains("\"banner\"", StringComparison.Ordinal)).Select(l => l.Split(' ')[0]));
    }
}
