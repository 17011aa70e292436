using Arcstar.Platform.Input;

namespace Arcstar.Bench.Level;

/// <summary>
/// Passes an input source's polls through and counts what they cost: the benchmark's own input (a player's throws
/// found by looking at the scene, a script) is not the game's work, so its time and allocations are left out of the
/// frame's figures.
/// </summary>
internal sealed class MeteredInput(IInputSource inner) : IInputSource
{
    public long AllocatedBytes { get; private set; }

    public double Milliseconds { get; private set; }

    public void Poll(InputState input, double realTime)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long t0 = BenchClock.Now;
        inner.Poll(input, realTime);
        Milliseconds += BenchClock.Milliseconds(t0, BenchClock.Now);
        AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
    }
}
