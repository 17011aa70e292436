/*
 * Format writes the throws in the launching process and Parse reads them back in the child it
 * starts, so the two must change together.
 */
using System.Globalization;
using Arcstar.Commands;
using Arcstar.Solver;

namespace Arcstar.Benchmarks;

/// <summary>Throws as one command-line value, "X@WAIT,X@WAIT,…", for handing them to the measured play's process.</summary>
internal static class ThrowList
{
    public static string Format(IEnumerable<Throw> throws) =>
        string.Join(",", throws.Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.PointerX:R}@{t.Wait:R}")));

    public static IReadOnlyList<Throw> Parse(string text)
    {
        var throws = new List<Throw>();
        // Empty items are dropped, so "0.5@1," holds one throw, while a text of nothing but commas
        // falls through to the count check.
        foreach (string item in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = item.Split('@');
            if (parts.Length != 2 || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) ||
                !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float wait) || !float.IsFinite(x) || !float.IsFinite(wait))
                throw new UsageException($"a throw is X@WAIT with two numbers (got '{Cli.Printable(item)}')");
            throws.Add(new Throw(x, wait));
        }
        if (throws.Count == 0) throw new UsageException("the measured play needs its throws");
        return throws;
    }
}
