using System.Diagnostics;

namespace Arcstar.Bench;

/// <summary>Real time for benchmarks, which measure the machine rather than the game.</summary>
public static class BenchClock
{
#pragma warning disable RS0030 // benchmarks time real work
    public static long Now => Stopwatch.GetTimestamp();

    public static double Milliseconds(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
#pragma warning restore RS0030

    /// <summary>
    /// Runs <paramref name="step"/> once for every slot of <paramref name="milliseconds"/> and writes there how long
    /// that run took. Returns the bytes allocated on this thread by the runs from <paramref name="countAllocationsFrom"/>
    /// on, so that a caller can leave out the first runs while things settle.
    /// </summary>
    public static long TimeEach(Action step, Span<double> milliseconds, int countAllocationsFrom = 0)
    {
        long allocStart = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < milliseconds.Length; i++)
        {
            if (i == countAllocationsFrom) allocStart = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Now;
            step();
            milliseconds[i] = Milliseconds(t0, Now);
        }
        return GC.GetAllocatedBytesForCurrentThread() - allocStart;
    }
}
