namespace Arcstar.Platform.Hosting;

/// <summary>The window's place on the desktop: its position and size in pixels while it is not full screen.</summary>
public readonly record struct WindowBounds(int X, int Y, int Width, int Height);

/// <summary>
/// The window as the game sees and changes it. The game asks for full screen (or back) through
/// <see cref="Fullscreen"/>, and the window host carries the change out at the start of the next frame; the host
/// writes back where the window stands while it is not full screen, so that the game can remember it. Headless, the
/// request is kept and nothing else happens.
/// </summary>
public sealed class WindowControl : EngineSystem
{
    private int? _cap;

    /// <summary>Full screen (a borderless window over the whole monitor) rather than a window of its own size.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>
    /// The player's limit on frames a second, which wins over the game's own <see cref="Timing.Time.TargetFrameRate"/>:
    /// null leaves the game's, 0 draws as fast as the machine allows.
    /// </summary>
    public int? FrameRateCap
    {
        get => _cap;
        set => _cap = value is null ? null : Math.Max(0, value.Value);
    }

    /// <summary>The frame rate a window aims for now: the player's cap, or else the game's target.</summary>
    public int FrameRate => _cap ?? Math.Max(0, Engine.Time.TargetFrameRate);

    /// <summary>Where the window stood when it was last seen out of full screen; null before a window was open.</summary>
    public WindowBounds? WindowedBounds { get; internal set; }

    /// <summary>A window is open for this engine.</summary>
    public bool HasWindow { get; internal set; }
}
