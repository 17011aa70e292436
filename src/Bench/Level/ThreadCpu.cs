using System.Runtime.InteropServices;

namespace Arcstar.Bench.Level;

/// <summary>
/// The processor time the calling thread has used, where the system tells it (Linux): a frame's own work, which the
/// wall clock overstates when other programs share the machine.
/// </summary>
internal static partial class ThreadCpu
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    private static readonly bool s_available = OperatingSystem.IsLinux() && Probe();

    /// <summary>Milliseconds of processor time this thread has used, or NaN where it cannot be read.</summary>
    public static double Milliseconds()
    {
        if (!s_available || clock_gettime(ThreadCpuClock, out TimeSpec t) != 0) return double.NaN;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1_000_000.0;
    }

    private static bool Probe()
    {
        try
        {
            return clock_gettime(ThreadCpuClock, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
