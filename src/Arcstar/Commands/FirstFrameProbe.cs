using System.Diagnostics;
using System.Globalization;

namespace Arcstar.Commands;

/// <summary>For the frame benchmark: a windowed run that reports how long after process start its first frame was shown.</summary>
internal static class FirstFrameProbe
{
    public static void Report(Engine engine)
    {
#pragma warning disable RS0030 // measuring real start-up time is this probe's whole job
        double seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
#pragma warning restore RS0030
        Console.Out.WriteLine(Bench.FrameBench.FirstFrameMarker + seconds.ToString("0.000", CultureInfo.InvariantCulture));
        Console.Out.Flush();
        engine.Quit();
    }
}
