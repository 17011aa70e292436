/*
 * Runs small level scenes through a LevelFixture and checks what winning, losing, skipping,
 * rewards and coin changes do to the controller, the windows, the save file and the event log.
 * Each test prepares a save, starts the level, calls the controller's parts directly and then
 * steps frames, because many effects land in a later frame or after a delay. Delays are bracketed
 * by one check just before the expected moment and one just after. A reload makes a new
 * GameController, so tests keep the first one and compare it with f.Gc, which looks up the current
 * scene's controller on each read.
 */
namespace Arcstar.Game.Tests.game;

public class LevelOutcomeTests
{
    /// <summary>
    /// Order matters here: WithSave and Start both make the engine, which catalogues the scenes
    /// known at that moment, so the follow-on scenes must be added first. The save must also be
    /// written before Start, since the level reads it while loading.
    /// </summary>
    private static LevelFixture Level(LevelLayout layout, Action<Save>? save = null)
    {
        var f = new LevelFixture();
        f.Level(layout);
        // Empty scenes are enough as targets for a level change. The layout's own name is left out
        // because writing it again as "[]" would replace the level under test.
        foreach (string next in new[] { "level_6", "level_12(Boss)", "level_13" }.Where(n => n != layout.Name)) f.Scene(next, "[]");
        if (save is not null) f.WithSave(save);
        f.Start(layout.Name);
        return f;
    }

    /// <summary>
    /// The sum is 100 + 4 + 4 + 5 * 2 = 118. The reward multiplies by 3 on a normal level (354) and
    /// by 5 only on a bonus level (590).
    /// </summary>
    [Theory]
    [InlineData(false, 354)]
    [InlineData(true, 590)]
    public void Level_coins_start_at_100_add_up_and_the_x5_reward_multiplies_them(bool bonus, int multiplied)
    {
        using LevelFixture f = Level(new LevelLayout { Bonus = bonus }, s => s.Money = 50);
        GameController gc = f.Gc;
        Assert.Equal(100, gc.Coins.Earned);

        gc.Coins.AddLevelCoins(4);
        gc.Coins.AddLevelCoins(4);
        for (int i = 0; i < 5; i++) gc.Coins.AddLevelCoins(2);
        Assert.Equal(118, gc.Coins.Earned);
        // Level coins stay apart from the saved balance until they are claimed, so the file still
        // holds the 50 it began with.
        Assert.Equal(50, f.SavedFile().Money);

        gc.Rewards.GrantCoinMultiplier();
        Assert.Equal(multiplied, gc.Coins.Earned);
        // The win window shows the multiplied coins in the next frame and claims them.
        f.T.Step();
        Assert.Equal(50 + multiplied, gc.Coins.Balance);
        Assert.Equal(50 + multiplied, f.SavedFile().Money);
    }

    [Theory]
    [InlineData(300, 500, 0)]
    [InlineData(300, 100, 200)]
    [InlineData(0, 1, 0)]
    public void Spending_never_takes_the_balance_below_zero_and_saves(int balance, int spend, int left)
    {
        using LevelFixture f = Level(new LevelLayout(), s => s.Money = balance);
        f.Gc.Coins.Spend(spend);
        Assert.Equal(left, f.Gc.Coins.Balance);
        Assert.Equal(left, f.SavedFile().Money);
    }

    [Fact]
    public void The_free_coins_reward_adds_300_a_second_after_the_next_frame_and_saves()
    {
        using LevelFixture f = Level(new LevelLayout(), s => s.Money = 7);
        f.Gc.Rewards.GrantFreeCoins();
        f.T.StepSeconds(0.9);
        Assert.Equal(7, f.Gc.Coins.Balance);
        f.T.StepSeconds(0.2);
        Assert.Equal(307, f.Gc.Coins.Balance);
        Assert.Equal(307, f.SavedFile().Money);
        // The extra wait shows that the gift is paid once and does not repeat every second.
        f.T.StepSeconds(1.5);
        Assert.Equal(307, f.Gc.Coins.Balance);
    }

    [Fact]
    public void Losing_a_stage_flags_it_for_the_level_counter_saves_and_opens_the_lose_window()
    {
        // The first stage of a three-stage level: nothing cleared, so no second chance.
        using LevelFixture f = Level(new LevelLayout { Stage = 2, StageCount = 3 }, s => s.CurrLevel = 5);
        GameController gc = f.Gc;

        gc.Outcome.LoseStage(false);
        Assert.True(f.Hero(2).HasLost);
        Save saved = f.SavedFile();
        // Flags are stored four to a level, at (counter - 1) * 4 + stage - 1. Counter 5 and stage
        // 2 give index 17, and the count below proves that no neighbouring flag was set.
        Assert.True(saved.LevelLost[(5 - 1) * 4 + 1]);
        Assert.Equal(1, saved.LevelLost.Count(x => x));
        Assert.Equal(5, saved.CurrLevel);
        f.T.Step();
        // Any one of the numbered lose clips may be picked, so the test matches the prefix and
        // requires that exactly one plays.
        Assert.Single(f.PlayingOnCamera(), s => s.StartsWith("Lose_", StringComparison.Ordinal));

        f.T.StepSeconds(2.9);
        Assert.False(f.Canvas("lose").ActiveSelf);
        f.T.StepSeconds(0.2);
        Assert.True(f.Canvas("lose").ActiveSelf);
    }

    /// <summary>
    /// The loss is still recorded, at index 0 for the first stage of level 1, though the hero's own
    /// HasLost stays false.
    /// </summary>
    [Fact]
    public void A_hero_killed_by_the_boss_is_not_sent_into_the_lose_pose_again()
    {
        using LevelFixture f = Level(new LevelLayout { Boss = true });
        f.Gc.Outcome.HeroKilled();
        Assert.False(f.Hero(1).HasLost);
        Assert.True(f.SavedFile().LevelLost[0]);
    }

    /// <summary>
    /// The exemption needs both counter 1 and stage 1 or 2: stage 3 of level 1 and stage 1 of level
    /// 5 follow their flags. Counter 600 with stage 4 reaches index 599 * 4 + 3 = 2399, so the
    /// flags must extend at least that far.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true, false)]
    [InlineData(1, 1, true, false)]
    [InlineData(1, 3, true, true)]
    [InlineData(1, 3, false, false)]
    [InlineData(5, 1, true, true)]
    [InlineData(5, 2, false, false)]
    [InlineData(600, 4, true, true)]
    public void A_stage_counts_as_lost_before_from_its_flag_except_on_the_first_two_stages_of_the_game(int counter, int stage, bool flagged, bool expected)
    {
        using LevelFixture f = Level(new LevelLayout { Stage = stage }, s =>
        {
            s.CurrLevel = counter;
            s.LevelLost[(counter - 1) * 4 + stage - 1] = flagged;
        });
        Assert.Equal(expected, f.Gc.Outcome.StageLostBefore());
    }

    [Fact]
    public void The_skip_reward_on_stage_2_wins_it_a_second_after_the_next_frame_and_the_level_goes_on_at_stage_3()
    {
        using LevelFixture f = Level(new LevelLayout { Stage = 2 });
        GameController gc = f.Gc;

        gc.Rewards.GrantStageSkip();
        // The grant itself changes nothing on the hero; the skip starts in the next frame, and the
        // one-second wait runs from there.
        Assert.True(f.Hero(2).IsReady);
        f.T.Step();
        Assert.False(f.Hero(2).IsReady);
        f.T.StepSeconds(0.9);
        Assert.Equal(2, gc.Stage);
        f.T.StepSeconds(0.2);
        Assert.Equal(3, gc.Stage);

        f.T.StepSeconds(3);
        Assert.Equal(3, gc.Stage);
        // Stage roots lie 75 apart at z = 75 * stage - 43, which is 182 for stage 3, and the
        // camera rests 21 before that, at 161.
        Assert.Equal(161, gc.Transform.Position.Z);
        Assert.Same(f.Hero(3), gc.Hero);
        Assert.False(f.Canvas("win").ActiveSelf);
    }

    /// <summary>
    /// The layout still has four stages, yet a boss win ends the level from stage 1: the win window
    /// opens after about two seconds and the stage number does not move.
    /// </summary>
    [Fact]
    public void The_skip_reward_on_a_boss_level_runs_the_boss_win()
    {
        using LevelFixture f = Level(new LevelLayout { Name = "level_12(Boss)", Boss = true });
        GameController gc = f.Gc;
        Assert.Equal(4, gc.Outcome.BonusThrowsLeft);

        gc.Rewards.GrantStageSkip();
        f.T.Step();
        Assert.True(f.Hero(1).HasThrown);
        Assert.Single(f.PlayingOnCamera(), s => s.StartsWith("Win_", StringComparison.Ordinal));
        f.T.StepSeconds(1.9);
        Assert.False(f.Canvas("win").ActiveSelf);
        f.T.StepSeconds(0.2);
        Assert.True(f.Canvas("win").ActiveSelf);
        Assert.Equal(1, gc.Stage);
    }

    [Fact]
    public void A_bonus_level_counts_its_throws_down_and_shows_the_bonus_win_3_s_after_the_last()
    {
        using LevelFixture f = Level(new LevelLayout { Name = "level_4(b)", Bonus = true });
        GameController gc = f.Gc;
        HeroController hero = f.Hero(1);
        Assert.Equal(3, gc.Outcome.BonusThrowsLeft);

        // Each pass follows the order of a real throw: the marker goes, the hero has thrown, the
        // throw ends. While throws remain, ending one clears HasThrown so that the hero can throw
        // again.
        for (int left = 2; left >= 1; left--)
        {
            gc.Outcome.HideBonusMarker();
            hero.HasThrown = true;
            gc.Outcome.BonusThrowEnded();
            Assert.Equal(left, gc.Outcome.BonusThrowsLeft);
            Assert.False(hero.HasThrown);
        }
        // Markers go from the highest number down: two calls, with 3 and then 2 throws left, hide
        // Star_3 and Star_2. The last throw below skips HideBonusMarker, so Star_1 is not checked
        // again.
        Assert.False(f.Canvas("Lobby_window/Bonus_lvl_bar/Star_3").ActiveSelf);
        Assert.False(f.Canvas("Lobby_window/Bonus_lvl_bar/Star_2").ActiveSelf);
        Assert.True(f.Canvas("Lobby_window/Bonus_lvl_bar/Star_1").ActiveSelf);

        hero.HasThrown = true;
        gc.Outcome.BonusThrowEnded();
        Assert.Equal(0, gc.Outcome.BonusThrowsLeft);
        // After the last throw HasThrown stays set, which keeps the hero from throwing again while
        // the win is pending.
        Assert.True(hero.HasThrown);
        f.T.Step();
        Assert.Single(f.PlayingOnCamera(), s => s.StartsWith("Win_", StringComparison.Ordinal));
        f.T.StepSeconds(2.9);
        Assert.False(f.Canvas("win").ActiveSelf);
        f.T.StepSeconds(0.2);
        Assert.True(f.Canvas("win").ActiveSelf);
    }

    [Fact]
    public void A_second_chance_reloads_the_level_at_the_lost_stage_and_a_later_restart_starts_from_the_first()
    {
        using LevelFixture f = Level(new LevelLayout(), s => s.CurrLevel = 5);
        GameController first = f.Gc;
        // Winning stage 1 first gives the level a cleared stage to resume after; 2.5 seconds is
        // enough for the move to stage 2.
        first.Flow.WinStage();
        f.T.StepSeconds(2.5);
        first.Outcome.LoseStage(false);
        first.Rewards.SecondChanceShown();
        f.T.StepSeconds(3.5);
        // SecondChanceShown has marked the video as on screen, so the countdown running out must
        // not reload the level under it. The same call without that mark restarts at once, as a
        // later test shows.
        first.Outcome.SecondChanceTimedOut();
        f.T.Step();
        Assert.Same(first, f.Gc);

        first.Rewards.GrantSecondChance();
        f.T.Step();
        Assert.False(f.Canvas("second").ActiveSelf);
        f.T.StepSeconds(0.9);
        Assert.Same(first, f.Gc);
        f.T.StepSeconds(0.2);

        GameController resumed = f.Gc;
        Assert.NotSame(first, resumed);
        Assert.Equal(2, resumed.Stage);
        Assert.Equal(86, resumed.Transform.Position.Z);
        Assert.True(f.Root(LevelLayout.StageRoot(2)).ActiveSelf);
        Assert.False(f.Root(LevelLayout.StageRoot(1)).ActiveSelf);
        // The reload starts the level's coins afresh at 100; only the stage is carried over.
        Assert.Equal(100, resumed.Coins.Earned);
        Save saved = f.SavedFile();
        // The resume stage is used up by the reload. If it stayed in the save, the restart below
        // would come back at stage 2 instead of stage 1.
        Assert.Equal(0, saved.ResumeStage);
        Assert.True(saved.LevelLost[(5 - 1) * 4 + 1]);

        resumed.Levels.Restart();
        f.T.Step();
        Assert.NotSame(resumed, f.Gc);
        Assert.Equal(1, f.Gc.Stage);
    }

    [Fact]
    public void Declining_the_second_chance_restarts_the_level_a_second_later()
    {
        using LevelFixture f = Level(new LevelLayout { Stage = 3 });
        GameController first = f.Gc;
        first.Outcome.LoseStage(false);
        first.Rewards.SecondChanceShown();
        first.Rewards.DeclineSecondChance();
        f.T.StepSeconds(0.9);
        Assert.Same(first, f.Gc);
        f.T.StepSeconds(0.2);
        Assert.NotSame(first, f.Gc);
        // Stage 3 is where this layout itself starts, not a resumed stage, which is why
        // ResumeStage is also checked to be 0.
        Assert.Equal(3, f.Gc.Stage);
        Assert.Equal(0, f.SavedFile().ResumeStage);
    }

    [Fact]
    public void The_countdown_running_out_restarts_at_once_when_no_video_is_on_screen()
    {
        using LevelFixture f = Level(new LevelLayout());
        GameController first = f.Gc;
        first.Outcome.LoseStage(false);
        first.Outcome.SecondChanceTimedOut();
        f.T.Step();
        Assert.NotSame(first, f.Gc);
        Assert.Equal("level_5", f.T.Scene.Name);
    }

    /// <summary>
    /// Passes only the names, and the test looks up the rest. It is a property, evaluated on use,
    /// so it may stand above the dictionary; a static field here would be initialised before
    /// Changes and find it null.
    /// </summary>
    public static TheoryData<string> BalanceChanges => [.. Changes.Keys];

    // The balance before, the change, and the event that must account for it: the amount the balance really moved by.
    private static readonly Dictionary<string, (int Balance, Action<GameController> Change, int Moved, string Source)> Changes = new()
    {
        ["a claim banks the level's coins"] = (50, gc => gc.Coins.BankLevelCoins(), 100, "level_reward"),
        ["a spend of more than the balance"] = (300, gc => gc.Coins.Spend(500), -300, "spend"),
        ["the free coins"] = (7, gc => gc.Coins.Gift(300), 300, "free_coins"),
        ["a claim on a nearly full purse"] = (int.MaxValue - 50, gc => gc.Coins.BankLevelCoins(), 50, "level_reward"),
    };

    [Theory]
    [MemberData(nameof(BalanceChanges))]
    public void Every_change_of_the_balance_is_saved_and_reported_with_the_amount_it_moved_by(string change)
    {
        (int balance, Action<GameController> act, int moved, string source) = Changes[change];
        using LevelFixture f = Level(new LevelLayout(), s => s.Money = balance);

        act(f.Gc);

        Assert.Equal(balance + moved, f.SavedFile().Money);
        // The whole list is compared, so a second event after the first would fail too. The amount
        // is the real movement: spending 500 from 300 reports -300, and 100 coins into a purse
        // with room for 50 report 50.
        Assert.Equal([$"coins_change {{coins={moved}, source=\"{source}\"}}"], f.Events.From("coins_change"));
        // The flush must come after the event, otherwise the change could be left unsent in the
        // queue.
        Assert.Equal("flush", f.Events.Log[^1]);
    }

    public static TheoryData<string> CounterLimits => [.. Limits.Keys];

    // Each raises a counter or the coins that is already at the top of its 32-bit range.
    private static readonly Dictionary<string, (Action<Save> Stored, Action<GameController> Raise, Func<Save, int> Read)> Limits = new()
    {
        ["a win at the highest level counter"] = (s => (s.CurrLevel, s.NeverShowRating) = (int.MaxValue, true), gc => gc.Outcome.LevelWin(false), s => s.CurrLevel),
        ["the developer's jump from the highest counter"] = (s => s.CurrLevel = int.MaxValue, gc => gc.Levels.DeveloperNextLevel(), s => s.CurrLevel),
        ["banking the level's coins on a full purse"] = (s => s.Money = int.MaxValue - 50, gc => gc.Coins.BankLevelCoins(), s => s.Money),
        ["free coins on a full purse"] = (s => s.Money = int.MaxValue - 1, gc => gc.Coins.Gift(300), s => s.Money),
        ["a multiplied reward of nearly all the coins there are"] = (_ => { }, gc =>
        {
            // With the starting 100 this makes int.MaxValue - 100, still in range. The next add,
            // the multiplication and the banking would each overflow without their own limit.
            gc.Coins.AddLevelCoins(int.MaxValue - 200);
            gc.Coins.AddLevelCoins(int.MaxValue);
            gc.Coins.MultiplyLevelCoins();
            gc.Coins.BankLevelCoins();
        }, s => s.Money),
        ["the level start count at its highest"] = (s => s.LevelStarts = int.MaxValue, gc => gc.SaveGame(), s => s.LevelStarts),
    };

    [Theory]
    [MemberData(nameof(CounterLimits))]
    public void Counters_and_coins_stop_at_the_top_of_their_range_instead_of_wrapping(string raise)
    {
        (Action<Save> stored, Action<GameController> act, Func<Save, int> read) = Limits[raise];
        using LevelFixture f = Level(new LevelLayout(), stored);
        act(f.Gc);
        // Both the live progress and the file are read, since a wrapped value, such as
        // int.MinValue after one step too many, could show in either.
        Assert.Equal(int.MaxValue, read(f.Gc.Progress));
        Assert.Equal(int.MaxValue, read(f.SavedFile()));
    }

    private static readonly long Now = LevelFixture.ClockStart;

    /// <summary>
    /// Each row gives the reason, the counter before the win, whether the call comes back from the
    /// rating window, the save changes, and the scene expected next, where null means the rating
    /// window opens instead. A first prompt needs the counter to reach 13, while one dismissed long
    /// enough ago returns at any level, as the row with counter 5 shows.
    /// </summary>
    public static TheoryData<string, int, bool, Action<Save>, string?> RatingCases => new()
    {
        { "the win that raises the counter to 13", 12, false, _ => { }, null },
        { "a win below 13", 11, false, _ => { }, "level_12(Boss)" },
        { "never again", 12, false, s => s.NeverShowRating = true, "level_13" },
        { "dismissed 47 hours ago", 12, false, s => Dismissed(s, 47), "level_13" },
        { "dismissed 49 hours ago", 12, false, s => Dismissed(s, 49), null },
        { "dismissed 49 hours ago, early level", 5, false, s => Dismissed(s, 49), null },
        { "dismissed 47 hours ago, early level", 5, false, s => Dismissed(s, 47), "level_6" },
        { "back from the rating window", 13, true, s => Dismissed(s, 0), "level_13" },
        { "never again, back from the window", 13, true, s => { Dismissed(s, 49); s.NeverShowRating = true; }, "level_13" },
    };

    /// <summary>
    /// Counts back from the fixture's clock and not from the machine's, so the age is the same on
    /// every run. The save holds the time as tick text in the invariant culture.
    /// </summary>
    private static void Dismissed(Save s, int hoursAgo)
    {
        s.RatingDismissed = true;
        s.RatingDismissedAt = (Now - TimeSpan.FromHours(hoursAgo).Ticks).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [Theory]
    [MemberData(nameof(RatingCases))]
    public void A_won_level_raises_the_counter_and_then_shows_the_rating_window_or_loads_the_next_level(
        string because, int counter, bool rate, Action<Save> save, string? nextScene)
    {
        using LevelFixture f = Level(new LevelLayout(), s =>
        {
            s.CurrLevel = counter;
            save(s);
        });
        // Opened by hand so that the later check proves the rating window closes it.
        f.Canvas("win").SetActive(true);

        f.Gc.Outcome.LevelWin(rate);
        // Coming back from the rating window must not count the same win twice, so the counter
        // rises only when rate is false.
        Assert.Equal(rate ? counter : counter + 1, f.SavedFile().CurrLevel);
        f.T.Step();

        if (nextScene is null)
        {
            Assert.True(f.T.Scene.Name == "level_5", because);
            Assert.True(f.Canvas("rate").ActiveSelf, because);
            Assert.False(f.Canvas("win").ActiveSelf);
        }
        else
        {
            Assert.True(f.T.Scene.Name == nextScene, $"{because}: in {f.T.Scene.Name}");
        }
    }

    /// <summary>
    /// The win raises the counter to 7, but the fixture has only levels 5, 6, 12 and 13, so level_6
    /// is played while the save keeps 7. The request for the missing bonus scene comes second and
    /// must not displace that load.
    /// </summary>
    [Fact]
    public void A_next_level_that_the_build_lacks_gives_the_nearest_level_and_a_missing_bonus_scene_one_clear_line()
    {
        using LevelFixture f = Level(new LevelLayout(), s => s.CurrLevel = 6);
        f.Gc.Outcome.LevelWin(false);
        f.Gc.Levels.StartBonusLevel(3);
        f.T.Step();

        Assert.Equal("level_6", f.T.Scene.Name);
        Assert.Equal(7, f.SavedFile().CurrLevel);
        Assert.Single(f.T.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("'level_7'", StringComparison.Ordinal) && l.Line.Contains("playing 'level_6'", StringComparison.Ordinal));
        Assert.Single(f.T.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("'BonusLevel_3'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The limit is inclusive at 48 hours. A closing time in the future, as after the clock was set
    /// back, gives -1 and is not due.
    /// </summary>
    [Theory]
    [InlineData(47, false)]
    [InlineData(48, true)]
    [InlineData(49, true)]
    [InlineData(-1, false)]
    public void The_rating_window_comes_back_once_two_whole_days_have_passed(int hoursAgo, bool back)
    {
        long now = 638_000_000_000_000_000;
        string closed = (now - TimeSpan.FromHours(hoursAgo).Ticks).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(back, LevelOutcome.RatingPromptDue(closed, now));
    }
}
