namespace Arcstar.Platform.Hosting;

/// <summary>
/// Runs the game loop without a window or audio device: a fixed frame time, scripted input, as fast as the machine
/// allows, until the game quits or the time limit passes.
/// </summary>
public static class HeadlessHost
{
    /// <summary>Without a limit, a headless run stops after this much time so that it always ends.</summary>
    public const double DefaultLimitSeconds = 600;

    /// <summary>Runs the frames, then ends the run in order (<see cref="Engine.EndRun"/>); an exception from a frame ends it without.</summary>
    public static void Run(Engine engine, double? maxSeconds, float frameTime = 1f / 60f)
    {
        double limit = maxSeconds ?? DefaultLimitSeconds;
        if (maxSeconds is null)
            engine.Log.Info($"headless run without --max-seconds: it stops after {limit} s of game time");
        while (!engine.QuitRequested && engine.Time.RealTime < limit - 1e-9)
            engine.Frame(frameTime);
        engine.EndRun();
    }
}
