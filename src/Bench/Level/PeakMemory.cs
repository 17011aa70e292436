using System.Globalization;

namespace Arcstar.Bench.Level;

/// <summary>The process's peak resident memory, as the kernel counts it (VmHWM in /proc/self/status on Linux).</summary>
public static class PeakMemory
{
    /// <summary>The peak resident set so far in MB, or null where the system does not tell it.</summary>
    public static double? Megabytes()
    {
        const string file = "/proc/self/status";
        if (!File.Exists(file)) return null;
        foreach (string line in File.ReadLines(file))
        {
            if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
            string kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
            return long.TryParse(kb, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v / 1024.0 : null;
        }
        return null;
    }
}
