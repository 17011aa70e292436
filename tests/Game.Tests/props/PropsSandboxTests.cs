/*
 * Plays a whole scene from scripted pointer input and checks the level's state, the analytics log
 * and the poses of its bodies. Start gives a seeded engine the script and loads the scene, and the
 * tests advance time by amounts matched to the throws. Events disposes the engine to get the log,
 * so it must come after the last step and the last look at the scene. Snapshot turns the scene
 * into text so that two runs can be compared line by line.
 */
using Arcstar.Platform.Hosting;
using Arcstar.Platform.Physics;
using Arcstar.Platform.Services;

namespace Arcstar.Game.Tests.Props;

/// <summary>"props_sandbox" played headless with scripted throws, as a player would.</summary>
public class PropsSandboxTests
{
    /// <summary>
    /// One throw a stage: straight at the barrel through the money box; straight at the mooring post; bent right
    /// around the twister; straight at the ricochet pad.
    /// </summary>
    private const string WinningThrows = """
        1.0 down 0.516 0.3
        1.3 move 0.516 0.3
        1.6 up
        8.0 down 0.516 0.3
        8.3 move 0.516 0.3
        8.6 up
        15.0 down 0.733 0.3
        15.3 move 0.733 0.3
        15.6 up
        22.0 down 0.516 0.3
        22.3 move 0.516 0.3
        22.6 up
        """;

    private static TestEngine Start(string script, ulong seed = 1)
    {
        var t = new TestEngine(ContentFixture.Game, seed, assemblies: [GameAssembly.Assembly]);
        t.Engine.InputSource = new ScriptInputSource(InputScript.Parse(script));
        t.Engine.LoadFirstScene("props_sandbox");
        return t;
    }

    /// <summary>The run's analytics, once the engine has written them out.</summary>
    private static IReadOnlyList<LoggedEvent> Events(TestEngine t)
    {
        t.Engine.Dispose();
        return EventLogReader.LastRun(Path.Combine(t.DataDirectory, "analytics.jsonl"));
    }

    [Fact]
    public void One_throw_a_stage_wins_each_prop_familys_stage_and_the_level()
    {
        using TestEngine t = Start(WinningThrows);
        t.StepSeconds(3.5);
        GameController level = GameController.Of(t.Scene)!;
        // The six coins of the money box have reached their end point by now.
        Assert.Equal(CoinPurse.StartingLevelCoins + 6 * FlyingCoin.Value, level.Coins.Earned);
        // Brings the run to 25.0 s, 2.4 s after the fourth release; the further 8 s below let the
        // lengthened wait run out before the log is read.
        t.StepSeconds(21.5);
        Assert.True(level.Flow.WaitTime > StageFlow.DefaultWait, "the clock on stage 4 lengthened the judgement's wait");
        t.StepSeconds(8);

        IReadOnlyList<LoggedEvent> events = Events(t);
        var stages = events.Where(e => e.Name == "stage_finish").ToList();
        // Compares the whole sequence, so a missing, repeated or misordered stage fails here;
        // Assert.All below would pass on an empty list.
        Assert.Equal(["1", "2", "3", "4"], stages.Select(s => s.Param("stage_number")));
        Assert.All(stages, s => Assert.Equal("win", s.Param("result")));
        Assert.Equal("win", events.Single(e => e.Name == "level_finish").Param("result"));
    }

    /// <summary>
    /// The last throw of each script is the miss. In the third row it goes straight from 0.516,
    /// where the winning script starts from 0.733.
    /// </summary>
    [Theory]
    [InlineData("1.0 down 0.3 0.3\n1.6 up\n", 1)]
    [InlineData("1.0 down 0.516 0.3\n1.6 up\n8.0 down 0.2 0.3\n8.6 up\n", 2)]
    [InlineData("1.0 down 0.516 0.3\n1.6 up\n8.0 down 0.516 0.3\n8.6 up\n15.0 down 0.516 0.3\n15.6 up\n", 3)]
    public void A_throw_that_misses_the_prop_loses_its_stage(string script, int stage)
    {
        using TestEngine t = Start(script);
        // Stops 6.4 s after the last release: for stage 2, released at 8.6 s and read at 15 s.
        t.StepSeconds(7 * stage + 1);
        var finished = Events(t).Where(e => e.Name == "stage_finish").ToList();
        Assert.Equal(stage, finished.Count);
        Assert.Equal("lose", finished[^1].Param("result"));
    }

    /// <summary>Every body's pose and every enemy's state, in scene order.</summary>
    private static List<string> Snapshot(TestEngine t)
    {
        var lines = new List<string>();
        // R is the round-trip format, so even tiny differences between runs show up in the text.
        foreach (RigidBody b in t.Scene.FindComponents<RigidBody>())
            lines.Add($"{b.Object.Path} {b.Transform.Position:R} {b.Transform.Rotation:R} {b.Velocity:R}");
        foreach (Enemy e in t.Scene.FindComponents<Enemy>())
            lines.Add($"{e.Object.Path} dead {e.IsDead}");
        return lines;
    }

    [Fact]
    public void The_same_seed_and_throws_give_the_same_blast_pieces_coins_and_ragdolls_on_every_run()
    {
        List<string> Play()
        {
            using TestEngine t = Start(WinningThrows, seed: 7);
            // One second after the first release; the second snapshot, at 12.0 s, comes 3.4 s
            // after the second release.
            t.StepSeconds(2.6);
            List<string> during = Snapshot(t);
            t.StepSeconds(9.4);
            return [.. during, "--", .. Snapshot(t)];
        }

        List<string> first = Play(), second = Play();
        // Two empty or nearly empty runs would also be equal, so the size and the broken crate are
        // checked first.
        Assert.True(first.Count > 40, $"a snapshot of {first.Count} lines is too small to show anything");
        Assert.Contains(first, l => l.Contains("crate_broken", StringComparison.Ordinal));
        Assert.Equal(first, second);
    }
}
