using Arcstar.Bench.Raylib;
using Arcstar.Platform.Audio;

namespace Arcstar.Bench.Level;

/// <summary>
/// Plays a level as the game does and measures it: in a 540 × 960 window with the frame rate uncapped, every frame
/// timed, what it allocated counted and what it drew recorded; every block of frames is then drawn again by a bare
/// raylib loop, so the two are measured side by side and a busy machine slows both alike. Headless, the same play runs
/// at the headless host's fixed frame time, as fast as it goes.
/// </summary>
public static class LevelBench
{
    public const int Width = 540, Height = 960;

    /// <summary>Frames recorded before they are drawn again bare: short enough to keep the recording small.</summary>
    private const int BlockFrames = 30;

    private const float HeadlessFrameTime = 1f / 60f;

    public static LevelBenchResult Run(LevelPlay play, bool headless)
    {
        var log = new FrameLog();
        Engine engine = play.Engine;
        engine.GetSystem<SceneSwitchWatch>();
        double build;
        long started;
        if (headless)
        {
            long t0 = BenchClock.Now;
            engine.LoadFirstScene(play.Level);
            build = BenchClock.Milliseconds(t0, BenchClock.Now);
            started = BenchClock.Now;
            Frames(play, log, _ => HeadlessFrameTime, window: null);
        }
        else
        {
            // As the game starts: the scene is read on a worker while the window opens, and built once both are ready.
            Task prepared = engine.PrepareSceneAsync(play.Level);
            using var window = new LevelBenchWindow(Width, Height, engine.Log);
            prepared.GetAwaiter().GetResult();
            window.Attach(engine);
            long t0 = BenchClock.Now;
            engine.LoadFirstScene(play.Level);
            build = BenchClock.Milliseconds(t0, BenchClock.Now);
            started = BenchClock.Now;
            Frames(play, log, last => last, window);
        }
        double wall = BenchClock.Milliseconds(started, BenchClock.Now) / 1000;
        return new LevelBenchResult(play.Level, headless, log, build, wall, engine.Time.RealTime, PeakMemory.Megabytes(),
            play.Outcome?.Invoke() ?? "played", engine.BehaviourErrorCount);
    }

    /// <summary>The frame loop: <paramref name="nextDelta"/> turns the last frame's length (in seconds) into the next frame's time step.</summary>
    private static void Frames(LevelPlay play, FrameLog log, Func<float, float> nextDelta, LevelBenchWindow? window)
    {
        Engine engine = play.Engine;
        SceneSwitchWatch watch = engine.GetSystem<SceneSwitchWatch>();
        var input = new MeteredInput(play.Input);
        engine.InputSource = input;
        double origin = engine.Time.RealTime;
        float dt = 1f / 60f;
        bool sceneStart = true;
        while (!engine.QuitRequested && engine.Time.RealTime < play.LimitSeconds && window?.ShouldClose != true)
        {
            if (window is not null) engine.Screen.Resize(window.Width, window.Height);
            double start = engine.Time.RealTime - origin;
            long recorded = (window?.Recording.AllocatedBytes ?? 0) + input.AllocatedBytes;
            double inputTime = input.Milliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long t0 = BenchClock.Now;
            engine.Frame(dt);
            bool first = log.Count == 0;
            // The game opens the sound device once its first frame is up; the player waits for it as for that frame.
            if (first && window is not null) engine.GetSystem<AudioSystem>();
            long t1 = BenchClock.Now;
            long benchAllocated = (window?.Recording.AllocatedBytes ?? 0) + input.AllocatedBytes - recorded;
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated - benchAllocated;
            double ms = BenchClock.Milliseconds(t0, t1) - (input.Milliseconds - inputTime);
            bool switched = watch.TakeSwitch();
            FrameKind kind = sceneStart ? FrameKind.SceneStart : switched ? FrameKind.Switch : FrameKind.Play;
            log.Add(new FrameRecord(start, ms, allocated, kind, engine.Scene.Name));
            sceneStart = switched;
            // The game steps by the time its last frame took; the benchmark's own input is not part of that.
            dt = nextDelta((float)(ms / 1000));
            if (window is not null && window.Recording.FrameCount == BlockFrames) Replay(window, log);
            if (play.Finished()) break;
        }
        if (window is not null) Replay(window, log);
    }

    /// <summary>Draws the recorded block again through the bare loop, timing each frame, then forgets it.</summary>
    private static void Replay(LevelBenchWindow window, FrameLog log)
    {
        for (int i = 0; i < window.Recording.FrameCount; i++)
        {
            long t0 = BenchClock.Now;
            window.BareFrame(i);
            log.AddBare(BenchClock.Milliseconds(t0, BenchClock.Now));
        }
        window.Recording.Clear();
    }
}
