using System.Text.Json;
using Arcstar.Bench.Level;

namespace Arcstar.Platform.Tests.Bench;

public class LevelBenchFiguresTests
{
    /// <summary>
    /// A level loaded in 50 ms and first drawn in 100 ms, played at 10 ms a frame with a 40 ms hitch in its first
    /// seconds and a 20 ms one later, then a switch (30 ms, then 60 ms for the new scene's first frame) and more play.
    /// </summary>
    private static LevelBenchResult Played()
    {
        var log = new FrameLog();
        double t = 0;
        void Add(double ms, FrameKind kind = FrameKind.Play, long bytes = 0, string scene = "level_1")
        {
            log.Add(new FrameRecord(t, t, ms, ms / 2, bytes, kind, scene));
            t += ms / 1000;
        }
        Add(100, FrameKind.SceneStart, bytes: 9000);
        for (int i = 0; i < 700; i++) Add(i == 100 ? 40 : i == 600 ? 20 : 10, bytes: i < 400 ? 500 : i == 650 ? 3000 : 0);
        Add(30, FrameKind.Switch);
        Add(60, FrameKind.SceneStart, scene: "level_2");
        for (int i = 0; i < 100; i++) Add(10, bytes: 700);
        for (int i = 0; i < log.Count; i++) log.AddBare(8, 4);
        return new LevelBenchResult("level_1", headless: false, log, buildMilliseconds: 50, wallSeconds: 8, gameSeconds: 8, peakMegabytes: 200, "won", 0);
    }

    [Fact]
    public void Switches_are_timed_apart_from_the_frames_of_play_and_warm_up_frames_are_left_out_of_the_steady_state()
    {
        LevelBenchResult r = Played();
        // The switch and the scenes' first frames are no frames of play.
        Assert.Equal(40, r.Max);
        Assert.Equal(40, r.FirstSecondsMax);
        Assert.Equal(150, r.FirstLoad);
        Assert.Equal([("level_2", 90.0)], r.Switches.Select(s => (s.Scene, s.Milliseconds)));
        Assert.Equal(150, r.WorstLoad);
        // Steady: from 5 s after the level's start to the switch; the new scene's 1 s of play is its warm-up.
        Assert.Equal(3000.0 / r.SteadyFrames, r.AllocatedPerFrame, 6);
        Assert.Equal(1, r.AllocatingFrames);
        Assert.InRange(r.SteadyFrames, 200, 300);
        Assert.Equal(r.Mean / 8, r.Ratio!.Value, 6);
    }

    [Fact]
    public void The_closing_line_is_json_with_the_figures()
    {
        LevelBenchResult r = Played();
        var output = new StringWriter();
        r.Write(output);
        string last = output.ToString().TrimEnd().Split('\n')[^1];
        using JsonDocument json = JsonDocument.Parse(last);
        JsonElement e = json.RootElement;
        Assert.Equal("level", e.GetProperty("bench").GetString());
        Assert.Equal("level_1", e.GetProperty("level").GetString());
        foreach (string key in new[] { "fps", "p99_ms", "max_ms", "first5s_max_ms", "load_ms", "rss_mb", "alloc_bytes_per_frame", "ratio" })
            Assert.Equal(JsonValueKind.Number, e.GetProperty(key).ValueKind);
        Assert.Equal(40, e.GetProperty("max_ms").GetDouble());
        Assert.Equal(150, e.GetProperty("load_ms").GetDouble());
    }
}
