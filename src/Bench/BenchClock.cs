using System.Diagnostics;

namespace Arcstar.Bench;

/// <summary>Real time for benchmarks, which measure the machine rather than the game.</summary>
public static class BenchClock
{
#pragma warning disable RS0030 // benchmarks time real work
    public static long Now => Stopwatch.GetTimestamp();

    public static double Milliseconds(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
#pragma warning restore RS0030
}
