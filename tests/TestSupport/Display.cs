using Arcstar.Platform.Hosting.Raylib;

namespace Arcstar.Testing;

/// <summary>Windowed checks need a display: without one they are skipped, except in CI, where a missing display fails them.</summary>
public static class Display
{
    public static void Require()
    {
        if (WindowHost.DisplayAvailable) return;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            throw new Xunit.Sdk.XunitException("CI=true but there is no display: windowed checks must run under xvfb-run in CI.");
        Xunit.Skip.If(true, "no display (DISPLAY is unset): windowed check skipped; run under xvfb-run to include it");
    }
}

/// <summary>
/// Windowed checks open a real window; they run one at a time. xUnit reads a collection's definition only from the
/// test assembly itself, so each test assembly that uses this name defines it there, with parallel runs turned off.
/// </summary>
public static class WindowCollection
{
    public const string Name = "window";
}

/// <summary>
/// Checks that count what a thread allocates run with nothing beside them: caches that engines share (a mesh's hulls
/// at a few scales, the runtime's pools) are emptied and refilled by parallel tests, and a refill that lands on the
/// measured thread is counted as the measured frames' garbage. Defined, with parallel runs turned off, in the test
/// assembly that uses it, as <see cref="WindowCollection"/> is.
/// </summary>
public static class AllocationCollection
{
    public const string Name = "allocation";
}
