using System.Runtime.InteropServices;

namespace Arcstar.Platform.Core;

/// <summary>
/// Gives the C heap's free pages back to the system. The GL driver and raylib allocate through malloc, and glibc
/// keeps what a scene freed (its meshes' buffers, the driver's copies) as free space inside the heap rather than
/// returning it, so that after a switch the process would stay as large as both scenes together.
/// </summary>
internal static partial class NativeHeap
{
    private static readonly TrimWork Work = new();
    private static bool s_missing = !OperatingSystem.IsLinux();
    private static int s_queued;

    /// <summary>Returns the heap's free pages now; false where the C library cannot (not Linux, not glibc).</summary>
    public static bool ReturnFreePages()
    {
        if (s_missing) return false;
        try
        {
            _ = MallocTrim(0);
            return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            s_missing = true;
            return false;
        }
    }

    /// <summary>
    /// The same on a worker, so that the frame that freed the pages does not wait for the heap's walk (a few
    /// milliseconds after a scene). Allocates nothing; a request while one is waiting is that one.
    /// </summary>
    public static void ReturnFreePagesSoon()
    {
        if (s_missing || Interlocked.Exchange(ref s_queued, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(Work, preferLocal: false);
    }

    private sealed class TrimWork : IThreadPoolWorkItem
    {
        public void Execute()
        {
            Volatile.Write(ref s_queued, 0);
            ReturnFreePages();
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
