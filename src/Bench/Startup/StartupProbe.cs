using System.Globalization;

namespace Arcstar.Bench.Startup;

/// <summary>
/// The game's side of the start-up benchmark. A game started with --first-frame-probe reports, one line each on its
/// standard output, the moments that the benchmark times from launch: its first frame on screen, the start of the
/// background load of the saved level (after the logo's and the loader's designed waits), and the level's first frame
/// on screen, the first that takes the player's input. Times are <see cref="BenchClock"/> readings, which the benchmark
/// started in another process can compare with its own.
/// </summary>
public static class StartupProbe
{
    public const string Prefix = "arcstar-probe ";
    public const string FirstFrame = "first_frame";
    public const string LoadRequested = "load_requested";
    public const string LevelFrame = "level_frame";

    /// <summary>A probe that sees no level by this much game time gives up, so that a broken start never hangs the benchmark.</summary>
    public const double GiveUpSeconds = 30;

    /// <summary>
    /// Reports the first frame. A game that started on <paramref name="startupScene"/> goes on until the level it loads
    /// is on screen; any other quits at once.
    /// </summary>
    public static void FirstFramePresented(Engine engine, TextWriter output, string startupScene)
    {
        Write(output, FirstFrame, BenchClock.Now);
        if (engine.Scene.Name == startupScene)
            engine.GetSystem<StartupWatch>().Output = output;
        else
            engine.Quit();
    }

    internal static void Write(TextWriter output, string what, long ticks, string? detail = null)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Prefix}{what} {ticks}{(detail is null ? "" : " " + detail)}"));
        output.Flush();
    }
}
