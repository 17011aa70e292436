using Arcstar.Platform.Services;

namespace Arcstar.Cli.Tests;

/// <summary>A play recorded with --record, replayed with --input and the same --seed, ends in the same events and the same save.</summary>
[Collection(WindowCollection.Name)]
public sealed class RecordTests : IDisposable
{
    private const string Play = """
        1.0 down 0.516 0.3
        1.6 up
        8.0 down 0.5 0.3
        8.3 move 0.6 0.3
        8.4 move 0.733 0.3
        8.6 up
        15.0 key space down
        15.5 key right down
        15.8 key shift down
        16.0 key right up
        16.1 key space up
        22.0 pad a down
        22.6 pad a up
        29.5 click Canvas/WinWindow/Level_stuff/Button_claim_bonus
        """;

    /// <summary>Two stages, the second aimed with the keys: short, because a window plays in real time.</summary>
    private const string ShortPlay = """
        1.0 down 0.516 0.3
        1.6 up
        6.5 key space down
        6.8 key right down
        7.0 key right up
        7.2 key space up
        """;

    private readonly TempFolder _tmp = new();

    public void Dispose() => _tmp.Dispose();

    /// <summary>Each event of the last run with its parameters, and its moment in milliseconds after the run's first event.</summary>
    private static List<(string Event, double Ms)> Events(string dataDir)
    {
        IReadOnlyList<LoggedEvent> logged = EventLogReader.LastRun(Path.Combine(dataDir, DesktopAnalytics.FileName));
        DateTime start = logged[0].Time!.Value;
        return [.. logged.Select(e => (e.Name + " " + e.Params.GetRawText(), (e.Time!.Value - start).TotalMilliseconds))];
    }

    /// <summary>The same events in the same frames: the log keeps whole milliseconds of a clock that starts anywhere, so they may differ by one, while a frame is 17.</summary>
    private static void SameEvents(List<(string Event, double Ms)> expected, List<(string Event, double Ms)> actual)
    {
        Assert.Equal(expected.Select(e => e.Event), actual.Select(e => e.Event));
        for (int i = 0; i < expected.Count; i++)
            Assert.True(Math.Abs(expected[i].Ms - actual[i].Ms) <= 2, $"{expected[i].Event}: at {expected[i].Ms} ms, replayed at {actual[i].Ms} ms");
    }

    private void Run(params string[] args)
    {
        (int code, _, string err) = CliRun.Run(args);
        Assert.True(code == 0, err);
    }

    [Fact]
    public void A_headless_play_from_a_save_replays_to_the_same_events_and_the_same_save()
    {
        string played = _tmp.Combine("played"), replayed = _tmp.Combine("replayed");
        string script = _tmp.Write("play.txt", Play), recorded = _tmp.Combine("rec.txt");
        // The first play leaves progress behind; the recorded one goes on from it.
        Run("--headless", "--scene", "level_1", "--input", script, "--max-seconds", "31", "--data-dir", played, "--seed", "5");
        Run("--headless", "--scene", "level_1", "--input", script, "--record", recorded, "--max-seconds", "31", "--data-dir", played, "--seed", "9");
        Directory.CreateDirectory(replayed);
        File.Copy(recorded + ".save", Path.Combine(replayed, "zephyr_relase"));
        Run("--headless", "--scene", "level_1", "--input", recorded, "--max-seconds", "31", "--data-dir", replayed, "--seed", "9");

        List<(string Event, double Ms)> events = Events(played);
        Assert.True(events.Count(e => e.Event.StartsWith("stage_finish", StringComparison.Ordinal)) >= 2);
        SameEvents(events, Events(replayed));
        Assert.Equal(File.ReadAllBytes(Path.Combine(played, "zephyr_relase")), File.ReadAllBytes(Path.Combine(replayed, "zephyr_relase")));
        Assert.Contains("--seed 9", File.ReadAllText(recorded), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_play_recorded_in_a_window_replays_headless_to_the_same_events_and_the_same_save()
    {
        Display.Require();
        string played = _tmp.Combine("played"), replayed = _tmp.Combine("replayed");
        string script = _tmp.Write("play.txt", ShortPlay), recorded = _tmp.Combine("rec.txt");
        Run("--scene", "level_1", "--input", script, "--record", recorded, "--max-seconds", "10.5", "--data-dir", played, "--seed", "3", "--window", "600x900");
        Run("--headless", "--scene", "level_1", "--input", recorded, "--max-seconds", "10.5", "--data-dir", replayed, "--seed", "3");

        Assert.Contains(File.ReadLines(recorded), l => l.EndsWith(" window 600x900", StringComparison.Ordinal));
        List<(string Event, double Ms)> events = Events(played);
        Assert.Equal(2, events.Count(e => e.Event.StartsWith("stage_finish", StringComparison.Ordinal)));
        SameEvents(events, Events(replayed));
        Assert.Equal(File.ReadAllBytes(Path.Combine(played, "zephyr_relase")), File.ReadAllBytes(Path.Combine(replayed, "zephyr_relase")));
    }
}
