using System.Globalization;

namespace Arcstar.Bench;

/// <summary>Mean and percentiles of a set of timings, and number formatting for the benchmark lines.</summary>
public static class BenchStats
{
    public static double Mean(IReadOnlyList<double> values) => values.Count == 0 ? 0 : values.Average();

    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return 0;
        double[] sorted = [.. values.Order()];
        int i = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    public static string F(double v, int digits = 4) => Math.Round(v, digits).ToString(CultureInfo.InvariantCulture);
}
