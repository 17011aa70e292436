namespace Arcstar.Platform.Timing;

/// <summary>The machine's wall clock: the one place the platform reads it.</summary>
public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // the wall clock is read here and nowhere else
    public long UtcNowTicks => DateTime.UtcNow.Ticks;

    /// <summary>Seconds since an arbitrary fixed point, for hosts that pace real frames.</summary>
    public static double MonotonicSeconds => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
#pragma warning restore RS0030
}
