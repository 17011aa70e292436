namespace Arcstar.Game;

/// <summary>The level's play timers: since the controller was created, and since the current stage started.</summary>
public sealed class LevelTimers
{
    /// <summary>Seconds of play since the level scene's controller was created.</summary>
    public float LevelTime { get; private set; }

    /// <summary>Seconds of play since the current stage started.</summary>
    public float StageTime { get; private set; }

    /// <summary>Every frame: both timers grow by the frame time.</summary>
    public void Advance(float frameTime)
    {
        LevelTime += frameTime;
        StageTime += frameTime;
    }

    public void StartStage() => StageTime = 0f;

    /// <summary>
    /// A duration in whole seconds, halves to the even neighbour (2.5 gives 2, 3.5 gives 4). Timers summed from
    /// frame times drift a little off the exact half (150 frames of 1/60 s sum to 2.4999983), so the value is taken
    /// to the millisecond first and the drift never decides a half.
    /// </summary>
    public static int WholeSeconds(float seconds)
    {
        if (!float.IsFinite(seconds)) return 0;
        double ms = Math.Round((double)seconds, 3, MidpointRounding.ToEven);
        return (int)Math.Clamp(Math.Round(ms, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
    }
}
