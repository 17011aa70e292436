/*
 * Plays the rewarded offers on a built level and compares the player's state and the advert log
 * with expected values. The theory sets an advert mode, presses an offer, sees the video out and
 * condenses the result into one outcome string; a second test covers the second-chance countdown
 * running out under its video. The helpers that watch an advert and filter the log are also used
 * by another test class, so changes to their format or timing reach beyond these tests.
 */
using Arcstar.Game.Tests.game;
using Arcstar.Platform.Adverts;
using Arcstar.Platform.UI;

namespace Arcstar.Game.Tests.ads;

/// <summary>
/// The four rewarded offers on the game's canvas, each pressed as a player would and its video watched to the end,
/// closed early, or missing: what the player gets, and the advert events in the order they were sent.
/// </summary>
public class RewardedOfferTests
{
    public enum Offer { FreeCoins, MultipliedCoins, StageSkip, SecondChance }

    /// <summary>
    /// A row holds the offer, how the adverts behave, the outcome string the test builds, and the
    /// filtered events in order. The save starts with 500 coins, so a full free-coins video gives
    /// 500 + 300 = 800 and an early close leaves 500. Rows without a fill expect a lone
    /// not_available event, with no started before it.
    /// </summary>
    public static TheoryData<Offer, DesktopAdMode, string, string[]> Cases => new()
    {
        {
            Offer.FreeCoins, DesktopAdMode.Fill, "balance 800, shown",
            ["started free_money_btn start", "available free_money_btn success", "app rewarded_video", "app video_free_money",
             "watch free_money_btn watched", "watch free_money_btn canceled"]
        },
        { Offer.FreeCoins, DesktopAdMode.Early, "balance 500", ["started free_money_btn start", "available free_money_btn success", "watch free_money_btn canceled"] },
        { Offer.FreeCoins, DesktopAdMode.NoFill, "balance 500", ["available free_money_btn not_available"] },
        {
            Offer.MultipliedCoins, DesktopAdMode.Fill, "banked 800, claims gone, level_6",
            ["started bonus_x5 start", "available bonus_x5 success", "app rewarded_video", "app video_bonus_x5", "watch bonus_x5 watched"]
        },
        { Offer.MultipliedCoins, DesktopAdMode.Early, "banked 500, claims shown, level_5", ["started bonus_x5 start", "available bonus_x5 success", "watch bonus_x5 canceled"] },
        {
            Offer.StageSkip, DesktopAdMode.Fill, "stage 3, no skip button",
            ["started skip_level_btn start", "available skip_level_btn success", "app rewarded_video", "app video_skip_level", "watch skip_level_btn watched"]
        },
        { Offer.StageSkip, DesktopAdMode.Early, "stage 2, no skip button", ["started skip_level_btn start", "available skip_level_btn success", "watch skip_level_btn canceled"] },
        {
            Offer.SecondChance, DesktopAdMode.Fill, "reloaded at stage 3",
            ["started second_changes_btn start", "available second_changes_btn success", "app rewarded_video", "app video_second_changes", "watch second_changes_btn watched"]
        },
        { Offer.SecondChance, DesktopAdMode.Early, "reloaded at stage 1", ["started second_changes_btn start", "available second_changes_btn success", "watch second_changes_btn canceled"] },
        { Offer.SecondChance, DesktopAdMode.NoFill, "reloaded at stage 1", ["available second_changes_btn not_available"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_offer_grants_its_reward_only_for_a_video_watched_to_its_end_and_reports_each_step(Offer offer, DesktopAdMode mode, string outcome, string[] events)
    {
        using var f = new LevelFixture();
        // The skip case starts at stage 2 because that is the stage flagged as lost in the save
        // below.
        f.WithAdverts(mode).Level(new LevelLayout { KitCanvas = true, Stage = offer == Offer.StageSkip ? 2 : 1 });
        // An empty next level gives the multiplied claim somewhere to go: its full video is
        // expected to end in level_6.
        f.Scene("level_6", "[]");
        // The skip is offered on a stage lost before.
        f.WithSave(s => { s.CurrLevel = 5; s.Money = 500; LossFlags.Set(s.LevelLost, 5, 2); });
        f.Start("level_5");
        // Kept so that a reload can be told by reference, even when the stage number stays the
        // same.
        GameController first = f.Gc;
        // Without a fill there is no advert to wait for, so 2 s of play take the place of that
        // wait.
        f.T.StepSeconds(mode == DesktopAdMode.NoFill ? 2 : 0);
        if (mode != DesktopAdMode.NoFill) f.WaitForAdverts();
        Press(f, offer);
        WatchToTheEnd(f);
        f.T.StepSeconds(1.5);

        // Reduces the state to the text used in the rows. The last arm is the second chance: after
        // a loss on stage 3 a full video gives "reloaded at stage 3", and no reward gives
        // "reloaded at stage 1".
        string now = offer switch
        {
            Offer.FreeCoins => $"balance {f.SavedFile().Money}" + (f.Gc.Rewards.FreeCoinsShown ? ", shown" : ""),
            Offer.MultipliedCoins => $"banked {f.SavedFile().Money}, claims {(ClaimsShown(f) ? "shown" : "gone")}, {f.T.Scene.Name}",
            Offer.StageSkip => $"stage {f.Gc.Stage}, {(f.Canvas("Lobby_window/Button_skip").ActiveSelf ? "skip button" : "no skip button")}",
            _ => (f.Gc == first ? "still at" : "reloaded at") + $" stage {f.Gc.Stage}",
        };
        Assert.Equal(outcome, now);
        Assert.Equal(events, RewardedEvents(f.Events.Log));
        // A granted reward restarts the wait before the next interstitial.
        Assert.Equal(events.Contains("app rewarded_video"), !InterstitialPacer.IsReady(f.T.Engine));
    }

    [Fact]
    public void While_the_second_chance_video_shows_the_countdown_restarts_nothing_and_its_reward_replays_the_lost_stage()
    {
        using var f = new LevelFixture();
        f.WithAdverts().Level(new LevelLayout { KitCanvas = true, Stage = 2 });
        f.Start("level_5");
        f.WaitForAdverts();
        GameController first = f.Gc;
        first.Outcome.LoseStage(false);
        f.T.StepSeconds(3.5);
        Assert.True(f.T.Engine.GetSystem<UISystem>().Click("Canvas/SecondChanceWindow/Button_second_chance"));
        // The countdown runs out under the video.
        f.T.StepSeconds(8);
        // Proves that the countdown did reach zero, so the unchanged controller below means the
        // video held the restart back.
        Assert.True(first.Ui!.SecondChanceLeft <= 0);
        Assert.Same(first, f.Gc);
        WatchToTheEnd(f);
        // The window is gone as soon as the video is, but the level reloads later, hence the
        // further 1.1 s before the controllers are compared.
        Assert.False(f.Canvas("SecondChanceWindow").ActiveSelf);
        f.T.StepSeconds(1.1);

        Assert.NotSame(first, f.Gc);
        Assert.Equal(2, f.Gc.Stage);
    }

    /// <summary>
    /// Brings the game to the point where the offer can be taken, then takes it. The steps before a
    /// click give the window time to show its button, and asserting the click's result stops the
    /// test there if nothing was pressed.
    /// </summary>
    private static void Press(LevelFixture f, Offer offer)
    {
        UISystem ui = f.T.Engine.GetSystem<UISystem>();
        switch (offer)
        {
            case Offer.FreeCoins:
                // The shop's button calls it; the shop pages are not part of this canvas yet.
                AdsManager.Of(f.T.Scene)!.ShowFreeCoinsOffer();
                break;
            case Offer.MultipliedCoins:
                f.Gc.Ui!.ShowWin();
                f.T.StepSeconds(2.6);
                Assert.True(ui.Click("Canvas/WinWindow/Level_stuff/Button_claim_2_bonus"));
                break;
            case Offer.StageSkip:
                f.T.StepSeconds(1.1);
                Assert.True(ui.Click("Canvas/Lobby_window/Button_skip"));
                break;
            default:
                // Lost on the third stage of a level that begins at the first.
                f.Gc.Stage = 3;
                f.Gc.Outcome.LoseStage(false);
                f.T.StepSeconds(3.5);
                Assert.True(ui.Click("Canvas/SecondChanceWindow/Button_second_chance"));
                break;
        }
    }

    /// <summary>Frames until the advert has gone, closing it as soon as it lets the player.</summary>
    internal static void WatchToTheEnd(LevelFixture f)
    {
        // One frame comes first so that the press can put its advert on screen; otherwise the loop
        // could end before the video began. The loop is capped at 20 * 60 = 1200 frames, so a
        // stuck advert fails the last check instead of hanging the run.
        f.T.Step();
        for (int i = 0; i < 20 * 60 && f.Ads.OnScreen is not null; i++)
        {
            f.Ads.PressClose();
            f.T.Step();
        }
        Assert.Null(f.Ads.OnScreen);
    }

    /// <summary>
    /// Needs both claim buttons active themselves; ActiveSelf ignores their parents. A scene
    /// without a canvas gives false, which the outcome text reports as "gone".
    /// </summary>
    private static bool ClaimsShown(LevelFixture f) =>
        f.T.Scene.Find("Canvas") is { } canvas
        && canvas.FindChild("WinWindow/Level_stuff/Button_claim_bonus") is { ActiveSelf: true }
        && canvas.FindChild("WinWindow/Level_stuff/Button_claim_2_bonus") is { ActiveSelf: true };

    /// <summary>The rewarded advert events as "started bonus_x5 start", and the app events of a reward as "app rewarded_video".</summary>
    internal static List<string> RewardedEvents(List<string> log)
    {
        var shown = new List<string>();
        foreach (string line in log)
        {
            string name = line.Split(' ')[0];
            // The name is checked first, so the second word is read only from app lines. App
            // events other than these reward ones are dropped.
            if (name == "app" && line.Split(' ')[1] is { } app && (app == AdvertEvents.RewardedVideo || app.StartsWith("video_", StringComparison.Ordinal)))
            {
                shown.Add("app " + app);
            }
            else if (name.StartsWith("video_ads_", StringComparison.Ordinal) && line.Contains("ad_type=\"rewarded\"", StringComparison.Ordinal))
            {
                Assert.Contains("connection=\"1\"", line, StringComparison.Ordinal);
                string placement = Value(line, "placement"), result = Value(line, "result");
                // Cuts off the prefix: video_ads_watch with placement bonus_x5 and result watched
                // becomes "watch bonus_x5 watched".
                shown.Add($"{name["video_ads_".Length..]} {placement} {result}");
            }
        }
        return shown;
    }

    private static string Value(string line, string key)
    {
        // Moves past the key, the equals sign and the opening quote, which for placement is 9 + 2
        // = 11 characters. The key must be present in the line.
        int at = line.IndexOf(key + "=\"", StringComparison.Ordinal) + key.Length + 2;
        return line[at..line.IndexOf('"', at)];
    }
}
