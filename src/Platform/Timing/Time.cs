namespace Arcstar.Platform.Timing;

/// <summary>
/// Game time: real time scaled by <see cref="TimeScale"/>. During a fixed step <see cref="DeltaTime"/> reads the fixed step.
/// At a time scale of 0, and while <see cref="Paused"/>, no fixed step runs and timed waits stand still.
/// </summary>
public sealed class Time
{
    public const float FixedStep = 0.02f;

    private readonly IClock _clock;
    private float _timeScale = 1f;

    public Time(IClock clock) => _clock = clock;

    /// <summary>Seconds of game time since the last frame (the fixed step inside a fixed step).</summary>
    public float DeltaTime => InFixedStep ? FixedStep : FrameDeltaTime;

    /// <summary>Seconds of game time since the last frame, wherever it is read.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds since the last frame, limited to <see cref="MaximumDeltaTime"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime => FixedStep;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    /// <summary>Seconds of game time since the engine started.</summary>
    public float GameTime => (float)GameTimeD;

    public double GameTimeD { get; private set; }

    /// <summary>Real seconds since the engine started (unaffected by the time scale).</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames begun since the engine started; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Frame rate the windowed host aims for (60 by default).</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The longest real frame the game simulates; a longer hitch is cut to it.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public bool InFixedStep { get; internal set; }

    /// <summary>Game time stands still, whatever the time scale: the engine's pause while the window has no focus.</summary>
    public bool Paused { get; internal set; }

    /// <summary>UTC now, in 100-nanosecond ticks since 0001-01-01.</summary>
    public long UtcNowTicks => _clock.UtcNowTicks;

    internal void BeginFrame(float realDelta)
    {
        float dt = float.IsFinite(realDelta) && realDelta > 0 ? MathF.Min(realDelta, MaximumDeltaTime) : 0f;
        UnscaledDeltaTime = dt;
        FrameDeltaTime = Paused ? 0f : dt * _timeScale;
        GameTimeD += FrameDeltaTime;
        RealTime += dt;
        FrameCount++;
    }
}
