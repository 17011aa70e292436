using Arcstar.Bench.Raylib;
using Arcstar.Platform.Audio;

namespace Arcstar.Bench.Level;

/// <summary>
/// Plays a level as the game does and measures it: in a 540 × 960 window with the frame rate uncapped, every frame
/// timed, what it allocated counted and what it drew recorded; every block of frames is then drawn again by a bare
/// raylib loop, so the two are measured side by side and a busy machine slows both alike. Headless, the same play runs
/// as fast as it goes. Either way each frame steps the game by 1/60 s, the game's own frame at its frame cap: the play
/// is then the same however fast the machine draws it, so throws found headless win in the window too, and each frame
/// does the work of a frame of the game as it is played.
/// </summary>
public static class LevelBench
{
    public const int Width = 540, Height = 960;

    /// <summary>Frames recorded before they are drawn again bare: short enough to keep the recording small.</summary>
    private const int BlockFrames = 30;

    private const float FrameTime = 1f / 60f;

    /// <summary>
    /// From the window's first frame to the saved level's load, the game's start-up logo and loader wait this long by
    /// design (`bench frame` measures it): the level's first frame comes no sooner.
    /// </summary>
    public const double StartupWaitMilliseconds = 3500;

    /// <summary>
    /// Plays and measures; <paramref name="passTimes"/> also times the bare replay's passes one by one (windowed only);
    /// <paramref name="profileBytes"/> is the compile profile the run started from, for the report.
    /// </summary>
    public static LevelBenchResult Run(LevelPlay play, bool headless, bool passTimes = false, long? profileBytes = null)
    {
        PassTimes? passes = passTimes && !headless ? new PassTimes() : null;
        var log = new FrameLog();
        Engine engine = play.Engine;
        engine.GetSystem<SceneSwitchWatch>();
        double build, warmUp = double.NaN;
        int methods = 0;
        long started;
        TimeSpan cpu;
        if (headless)
        {
            // As a headless play starts: the code is compiled on workers beside the build and the first frames.
            engine.StartWarmUps();
            long t0 = BenchClock.Now;
            engine.LoadFirstScene(play.Level);
            build = BenchClock.Milliseconds(t0, BenchClock.Now);
            started = BenchClock.Now;
            cpu = ProcessCpu();
            Frames(play, log, window: null);
        }
        else
        {
            // As the game starts: the scene is read on a worker while the window opens, and built once both are ready.
            long launched = BenchClock.Now;
            Task prepared = engine.PrepareSceneAsync(play.Level);
            using var window = new LevelBenchWindow(Width, Height, engine.Log) { Passes = passes };
            long opened = BenchClock.Now;
            prepared.GetAwaiter().GetResult();
            // The game starts its warm-ups at launch, and its start-up logo and loader wait by design before any
            // level: a level measured at once comes after both too.
            methods = CodeWarmUp.Start(engine.Log, engine.Content.Components.Assemblies).GetAwaiter().GetResult();
            // The benchmark's own code (its recording of the draws, its scripted input) is not the game's: compiling
            // it must not count in the level's first frame.
            CodeWarmUp.Prepare(typeof(LevelBench).Assembly);
            foreach (Type input in play.Input.GetType().Assembly.GetTypes().Where(t => t.IsAssignableTo(typeof(Platform.Input.IInputSource))))
                CodeWarmUp.Prepare(input);
            Platform.Physics.PhysicsWarmUp.Start(engine.Log).GetAwaiter().GetResult();
            warmUp = BenchClock.Milliseconds(launched, BenchClock.Now);
            double early = StartupWaitMilliseconds - BenchClock.Milliseconds(opened, BenchClock.Now);
            if (early > 0) Thread.Sleep(TimeSpan.FromMilliseconds(early));
            window.Attach(engine);
            long t0 = BenchClock.Now;
            engine.LoadFirstScene(play.Level);
            build = BenchClock.Milliseconds(t0, BenchClock.Now);
            started = BenchClock.Now;
            cpu = ProcessCpu();
            Frames(play, log, window);
            cpu = ProcessCpu() - cpu;
        }
        double wall = BenchClock.Milliseconds(started, BenchClock.Now) / 1000;
        if (headless) cpu = ProcessCpu() - cpu;
        return new LevelBenchResult(play.Level, headless, log, build, wall, engine.Time.RealTime, PeakMemory.Megabytes(),
            play.Outcome?.Invoke() ?? "played", engine.BehaviourErrorCount) { CpuSeconds = cpu.TotalSeconds, Passes = passes, WarmUpMilliseconds = warmUp, WarmedMethods = methods, ProfileBytes = profileBytes };
    }

    private static void Frames(LevelPlay play, FrameLog log, LevelBenchWindow? window)
    {
        Engine engine = play.Engine;
        SceneSwitchWatch watch = engine.GetSystem<SceneSwitchWatch>();
        var input = new MeteredInput(play.Input);
        engine.InputSource = input;
        double origin = engine.Time.RealTime;
        long wallOrigin = BenchClock.Now;
        bool sceneStart = true;
        while (!engine.QuitRequested && engine.Time.RealTime < play.LimitSeconds && window?.ShouldClose != true)
        {
            if (window is not null) engine.Screen.Resize(window.Width, window.Height);
            double start = engine.Time.RealTime - origin;
            long recorded = (window?.Recording.AllocatedBytes ?? 0) + input.AllocatedBytes;
            double inputTime = input.Milliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long t0 = BenchClock.Now;
            double cpu0 = ThreadCpu.Milliseconds();
            TimeSpan jit0 = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            engine.Frame(FrameTime);
            bool first = log.Count == 0;
            // The game opens the sound device once its first frame is up; the player waits for it as for that frame.
            if (first && window is not null) engine.GetSystem<AudioSystem>();
            long t1 = BenchClock.Now;
            double cpu = ThreadCpu.Milliseconds() - cpu0 - (input.Milliseconds - inputTime);
            double jit = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit0).TotalMilliseconds;
            long benchAllocated = (window?.Recording.AllocatedBytes ?? 0) + input.AllocatedBytes - recorded;
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated - benchAllocated;
            double ms = BenchClock.Milliseconds(t0, t1) - (input.Milliseconds - inputTime);
            bool switched = watch.TakeSwitch();
            FrameKind kind = sceneStart ? FrameKind.SceneStart : switched ? FrameKind.Switch : FrameKind.Play;
            log.Add(new FrameRecord(start, BenchClock.Milliseconds(wallOrigin, t0) / 1000, ms, cpu, allocated, kind, engine.Scene.Name, jit));
            sceneStart = switched;
            if (window is not null && window.Recording.FrameCount == BlockFrames) Replay(window, log);
            if (play.Finished()) break;
        }
        if (window is not null) Replay(window, log);
    }

    /// <summary>
    /// The processor time of every thread of the process (the software GL driver's included): what the play cost the
    /// machine, less swayed than the wall clock when other work shares it.
    /// </summary>
    private static TimeSpan ProcessCpu()
    {
        using var p = System.Diagnostics.Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }

    /// <summary>Draws the recorded block again through the bare loop, timing each frame, then forgets it.</summary>
    private static void Replay(LevelBenchWindow window, FrameLog log)
    {
        for (int i = 0; i < window.Recording.FrameCount; i++)
        {
            long t0 = BenchClock.Now;
            double cpu0 = ThreadCpu.Milliseconds();
            window.BareFrame(i);
            log.AddBare(BenchClock.Milliseconds(t0, BenchClock.Now), ThreadCpu.Milliseconds() - cpu0);
        }
        window.Recording.Clear();
    }
}
