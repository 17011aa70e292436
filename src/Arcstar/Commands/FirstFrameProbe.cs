using Arcstar.Bench.Startup;

namespace Arcstar.Commands;

/// <summary>For the frame benchmark: a windowed run that reports when its first frame and, from the start-up scene, its level came up.</summary>
internal static class FirstFrameProbe
{
    public static void Report(Engine engine) => StartupProbe.FirstFramePresented(engine, Console.Out, PlayCommand.StartupScene);
}
