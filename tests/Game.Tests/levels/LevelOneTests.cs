using System.Text.Json;
using Arcstar.Platform.Hosting;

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
        Assert.Equal([1, 2, 3, 4], stages.Select(s => s.Params.GetProperty("stage_number").GetInt32()));
        Assert.All(stages, s => Assert.Equal("win", Result(s.Params)));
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
}
