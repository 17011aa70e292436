namespace Arcstar.Platform.Hosting;

public sealed class WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Arcstar";

    /// <summary>Ask for a multisampled window buffer (slower to open; the renderer can smooth edges itself).</summary>
    public bool Multisample { get; init; }

    /// <summary>Save the frame shown at <see cref="ScreenshotAt"/> seconds of game time as a PNG, then quit.</summary>
    public string? ScreenshotPath { get; init; }
    public double ScreenshotAt { get; init; }

    /// <summary>Stop after this many seconds of game time.</summary>
    public double? MaxSeconds { get; init; }

    /// <summary>Draw as fast as possible instead of at the target frame rate (benchmarks).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Called right after the first frame has been presented.</summary>
    public Action? FirstFramePresented { get; init; }
}
