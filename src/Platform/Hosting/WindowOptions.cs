using Arcstar.Platform.Input;

namespace Arcstar.Platform.Hosting;

public sealed class WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>Where the window's top left corner goes on the desktop; the system chooses without it, or when no monitor shows the place any more.</summary>
    public (int X, int Y)? Position { get; init; }

    /// <summary>Open full screen (see <see cref="WindowControl.Fullscreen"/>).</summary>
    public bool Fullscreen { get; init; }
    public string Title { get; init; } = "Arcstar";

    /// <summary>Ask for a multisampled window buffer (slower to open; the renderer can smooth edges itself).</summary>
    public bool Multisample { get; init; }

    /// <summary>
    /// Save the frame shown <see cref="ScreenshotAt"/> seconds into the run as a PNG, then quit. The run's seconds
    /// count as an input script's do, paused time included, so that a paused game can be pictured too.
    /// </summary>
    public string? ScreenshotPath { get; init; }
    public double ScreenshotAt { get; init; }

    /// <summary>Stop after this many seconds of the run (paused time included, as the headless host counts them).</summary>
    public double? MaxSeconds { get; init; }

    /// <summary>Draw as fast as possible instead of at the target frame rate (benchmarks).</summary>
    public bool Uncapped { get; init; }

    /// <summary>
    /// Each frame moves the game on by this many seconds however long it really took, and the frame rate is held at
    /// its inverse: a recorded play then replays headless frame for frame. Null follows the real clock.
    /// </summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>Wraps the window's input source (the mouse, keyboard and gamepad, or the script), to record it.</summary>
    public Func<IInputSource, IInputSource>? WrapInput { get; init; }

    /// <summary>Called right after the first frame has been presented.</summary>
    public Action? FirstFramePresented { get; init; }
}
