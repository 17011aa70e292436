using System.Globalization;

namespace Arcstar.Bench.Startup;

/// <summary>
/// What one probed start of the game reported, in seconds after its launch: the first frame on screen and, when it
/// started on the start-up scene, the level it loaded, the game time its logo and loader waited by design before the
/// load began, when the load began, and when the level's first frame was on screen.
/// </summary>
public sealed record StartupRun(double FirstFrame, string? Level = null, double? DesignedWaits = null, double? LoadRequested = null, double? LevelFrame = null)
{
    /// <summary>The level's first frame less the designed waits: what the start costs that nobody chose.</summary>
    public double? LevelFrameWithoutWaits => LevelFrame - DesignedWaits;

    /// <summary>From the start of the level's background load to its first frame on screen.</summary>
    public double? LevelLoad => LevelFrame - LoadRequested;

    /// <summary>Reads the probe's lines among a run's output; null when it reported no first frame.</summary>
    public static StartupRun? Parse(IEnumerable<string> output, long launchTicks)
    {
        double? first = null, requested = null, waits = null, level = null;
        string? scene = null;
        foreach (string raw in output)
        {
            string line = raw.TrimEnd('\r');
            if (!line.StartsWith(StartupProbe.Prefix, StringComparison.Ordinal)) continue;
            string[] parts = line[StartupProbe.Prefix.Length..].Split(' ');
            if (parts.Length < 2 || !long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)) continue;
            double at = BenchClock.Milliseconds(launchTicks, ticks) / 1000;
            switch (parts[0])
            {
                case StartupProbe.FirstFrame:
                    first = at;
                    break;
                case StartupProbe.LoadRequested when parts.Length > 2:
                    requested = at;
                    waits = double.Parse(parts[2], CultureInfo.InvariantCulture);
                    break;
                case StartupProbe.LevelFrame when parts.Length > 2:
                    level = at;
                    scene = parts[2];
                    break;
            }
        }
        return first is { } f ? new StartupRun(f, scene, waits, requested, level) : null;
    }
}
