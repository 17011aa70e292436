namespace Arcstar.Platform.Core;

/// <summary>What a waiting routine yields: the next frame, or a number of seconds of game time.</summary>
public readonly struct Wait
{
    private Wait(float seconds, bool timed)
    {
        SecondsToWait = seconds;
        IsTimed = timed;
    }

    public float SecondsToWait { get; }

    public bool IsTimed { get; }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume once this many seconds of game time have passed (at least one frame later).</summary>
    public static Wait Seconds(float seconds) => new(MathF.Max(0, seconds), true);
}
