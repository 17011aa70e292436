/*
 * Plays level_1 of the game's content with timed input scripts and judges the runs by their
 * analytics events, their save and the scene they end in. Two tests go through Play, which runs a
 * script for a set time and returns the parsed events. The other two keep the engine in hand,
 * because they must look at it while it runs: one after a claim and its advert, one at each frame
 * of the second-chance countdown. The scripts use fixed times, so a change to how long a stage or
 * window takes can make a throw or click come at the wrong moment.
 */
using System.Text.Json;
using Arcstar.Platform.Adverts;
using Arcstar.Platform.Hosting;
using Arcstar.Platform.Services;

namespace Arcstar.Game.Tests.levels;

/// <summary>The first level played headless from start to end with scripted throws, as a player would.</summary>
public class LevelOneTests
{
    /// <summary>One winning throw per stage: straight, around the wall, past the trap, and straight through the wall.</summary>
    private const string WinningThrows = """
        1.0 down 0.516 0.3
        1.3 move 0.516 0.3
        1.6 up
        8.0 down 0.733 0.3
        8.3 move 0.733 0.3
        8.6 up
        15.0 down 0.718 0.3
        15.3 move 0.718 0.3
        15.6 up
        22.0 down 0.516 0.3
        22.3 move 0.516 0.3
        22.6 up
        """;

    /// <summary>
    /// Runs a script from the start of level_1 and returns the logged events in order. The save is
    /// read while the engine is still open, the log only after it is closed, when the remaining
    /// events have been written.
    /// </summary>
    private static List<(string Event, JsonElement Params)> Play(string script, double seconds, out Save saved)
    {
        using var t = new TestEngine(ContentFixture.Game, assemblies: [GameAssembly.Assembly]);
        t.Engine.InputSource = new ScriptInputSource(InputScript.Parse(script));
        t.Engine.LoadFirstScene("level_1");
        t.StepSeconds(seconds);
        saved = SaveFile.Of(t.Engine).Load();
        t.Engine.Dispose();
        var events = new List<(string, JsonElement)>();
        foreach (string line in File.ReadAllLines(Path.Combine(t.DataDirectory, "analytics.jsonl")))
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            // The parameters are cloned because the JsonDocument is disposed at the end of each
            // round, and its elements cannot be read after that.
            events.Add((doc.RootElement.GetProperty("event").GetString()!, doc.RootElement.GetProperty("params").Clone()));
        }
        return events;
    }

    private static string Result(JsonElement p) => p.GetProperty("result").GetString()!;

    [Fact]
    public void A_winning_throw_per_stage_wins_all_four_stages_and_the_level()
    {
        List<(string Event, JsonElement Params)> events = Play(WinningThrows, 30, out _);
        var stages = events.Where(e => e.Event == "stage_finish").ToList();
        // The filter keeps log order, so this checks that the stages finish in sequence as well as
        // that there are four of them.
        Assert.Equal([1, 2, 3, 4], stages.Select(s => s.Params.GetProperty("stage_number").GetInt32()));
        Assert.All(stages, s => Assert.Equal("win", Result(s.Params)));
        // Single also fails the test if the level reports its finish twice.
        Assert.Equal("win", Result(events.Single(e => e.Event == "level_finish").Params));
        Assert.Equal(4, events.Count(e => e.Event == "stage_start"));
    }

    [Fact]
    public void A_throw_that_misses_the_line_loses_the_first_stage_and_marks_it_lost()
    {
        // Bent hard left, the path passes wide of the three enemies.
        List<(string Event, JsonElement Params)> events = Play("1.0 down 0.1 0.3\n1.6 up\n", 8, out Save saved);
        Assert.Equal("lose", Result(events.Single(e => e.Event == "stage_finish").Params));
        Assert.Equal("lose", Result(events.Single(e => e.Event == "level_finish").Params));
        Assert.True(LossFlags.Get(saved.LevelLost, 1, 1));
    }

    [Fact]
    public void Winning_the_level_and_clicking_the_claim_banks_the_coins_counts_the_level_and_asks_for_the_next()
    {
        using var t = new TestEngine(ContentFixture.Game, assemblies: [GameAssembly.Assembly]);
        // The added text begins with an empty line because WinningThrows ends without a line
        // break; otherwise the first click would run into the last "up". The claim is clicked
        // twice, 0.1 s apart, to show that a second click does not count again.
        t.Engine.InputSource = new ScriptInputSource(InputScript.Parse(WinningThrows + """

            29.0 click Canvas/WinWindow/Level_stuff/Button_claim_bonus
            29.1 click Canvas/WinWindow/Level_stuff/Button_claim_bonus
            31.5 click Advert/Close
            """));
        t.Engine.LoadFirstScene("level_1");
        // Stops 0.1 s after the scripted click that closes the advert at 31.5 s.
        t.StepSeconds(31.6);
        // The interstitial that followed the claim was closed at its first chance: 0.4 s after the claim, plus 2 s.
        Assert.Equal("level_2", t.Scene.Name);
        t.StepSeconds(0.4);

        Save saved = SaveFile.Of(t.Engine).Load();
        // A claim counted twice would have left the counter at 3.
        Assert.Equal(2, saved.CurrLevel);
        // Two claims of at least 100 coins would reach 200, so the upper bound also rules out a
        // double payment.
        Assert.InRange(saved.Money, 100, 199);
        Assert.Equal("level_2", t.Scene.Name);
    }

    [Fact]
    public void Losing_stage_2_opens_the_second_chance_which_counts_down_and_starts_the_level_again_without_a_click()
    {
        using var t = new TestEngine(ContentFixture.Game, assemblies: [GameAssembly.Assembly]);
        // Stage 1 won, then a straight throw into stage 2's wall.
        t.Engine.InputSource = new ScriptInputSource(InputScript.Parse("1.0 down 0.516 0.3\n1.6 up\n8.0 down 0.5 0.3\n8.6 up\n"));
        t.Engine.LoadFirstScene("level_1");
        var seen = new List<string>();
        DesktopAdMediation ads = t.Engine.GetSystem<DesktopAdMediation>();
        // Samples the screen once a frame up to 26 s of real time, long enough for the loss, the
        // countdown, the advert and the restarted level.
        while (t.Engine.Time.RealTime < 26)
        {
            t.Step();
            UIManager? ui = GameController.Of(t.Scene)?.Ui;
            // An advert on screen takes precedence over the countdown window beneath it. The time
            // left is rounded up and kept from going below 0, so 4.2 s reads as 5 and a slightly
            // negative rest as 0.
            string state = ads.OnScreen is not null ? "advert"
                : ui?.SecondChanceWindow is { ActiveInHierarchy: true }
                ? "countdown " + Math.Max(0, Math.Ceiling(ui.SecondChanceLeft)).ToString(System.Globalization.CultureInfo.InvariantCulture)
                : "play";
            // The player closes the interstitial as soon as it lets them.
            ads.PressClose();
            // Only changes are noted, so the list shows the order of the states and not how many
            // frames each lasted. The state was read before the close was tried, so an advert that
            // closes at once is still seen.
            if (seen.Count == 0 || seen[^1] != state) seen.Add(state);
        }
        t.Engine.Dispose();

        Assert.Equal(["play", "countdown 5", "countdown 4", "countdown 3", "countdown 2", "countdown 1", "countdown 0", "advert", "play"], seen);
        var events = EventLogReader.LastRun(Path.Combine(t.DataDirectory, "analytics.jsonl")).Select(e => e.Name).ToList();
        // One start is the first load and the other the restart after the advert, although the
        // script has no click.
        Assert.Equal(2, events.Count(e => e == "level_start"));
    }
}
