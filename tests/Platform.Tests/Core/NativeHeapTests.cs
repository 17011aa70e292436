using System.Runtime.InteropServices;

namespace Arcstar.Platform.Tests.Core;

// It reads the process's resident memory, so nothing may run beside it.
[Collection(AllocationCollection.Name)]
public class NativeHeapTests
{
    [Fact]
    public void Pages_a_scene_freed_in_the_heap_go_back_to_the_system()
    {
        // Chunks under glibc's mmap threshold live in the heap and stay resident when freed.
        const int chunk = 64 * 1024, count = 1024;
        var chunks = new IntPtr[count];
        byte[] ones = Enumerable.Repeat((byte)1, chunk).ToArray();
        for (int i = 0; i < count; i++)
        {
            chunks[i] = Marshal.AllocHGlobal(chunk);
            Marshal.Copy(ones, 0, chunks[i], chunk);
        }
        // The last chunk stays, so that the freed ones are inside the heap rather than at its top, as after a scene.
        for (int i = 0; i < count - 1; i++) Marshal.FreeHGlobal(chunks[i]);
        long held = ResidentKilobytes();

        Assert.True(NativeHeap.ReturnFreePages());
        long after = ResidentKilobytes();
        Marshal.FreeHGlobal(chunks[count - 1]);

        Assert.True(held - after > 32 * 1024, $"resident {held} kB before, {after} kB after: under half of the 64 MB freed went back");
    }

    private static long ResidentKilobytes()
    {
        string line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
    }
}
