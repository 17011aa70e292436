namespace Arcstar.Platform.Timing;

/// <summary>The UTC clock, in ticks (100-nanosecond intervals since 0001-01-01).</summary>
public interface IClock
{
    long UtcNowTicks { get; }
}

/// <summary>A clock that moves only when told to: tests and repeatable runs.</summary>
public sealed class ManualClock(long startTicks) : IClock
{
    public long UtcNowTicks { get; set; } = startTicks;

    public void Advance(TimeSpan by) => UtcNowTicks += by.Ticks;
}

/// <summary>A clock that reads the start time once and then advances with the engine's real time.</summary>
public sealed class EngineClock(long startTicks, Func<double> realSeconds) : IClock
{
    public long UtcNowTicks => startTicks + (long)(realSeconds() * TimeSpan.TicksPerSecond);
}
