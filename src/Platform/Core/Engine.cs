using Arcstar.Platform.Content;
using Arcstar.Platform.Files;
using Arcstar.Platform.Input;
using Arcstar.Platform.Timing;

namespace Arcstar.Platform.Core;

/// <summary>
/// One running game: the scene, time, input, random numbers, files, content and the platform systems, and the
/// frame that calls them in the order documented on <see cref="Behaviour"/>. A host (windowed or headless) calls
/// <see cref="Frame"/> once per frame. Everything runs on the thread that calls it.
/// </summary>
public sealed partial class Engine : IDisposable
{
    private const int MaxFixedStepsPerFrame = 8;

    private readonly CallList _update = new(0);
    private readonly CallList _lateUpdate = new(1);
    private readonly CallList _fixedStep = new(2);
    private readonly List<Component> _pendingStart = [];
    private readonly Dictionary<Type, EngineSystem> _systemsByType = [];
    // Replaced, never changed in place: a system made during a hook (a behaviour's first shake inside a trigger
    // callback of the physics step) joins from the next hook on instead of breaking the loop that is running.
    private EngineSystem[] _systems = [];
    private readonly List<string> _errors = [];
    private readonly bool _collectErrors;
    private double _accumulator;
    private bool _disposed;
    private bool _ended;
    // Set from a signal handler's thread as well as the main one.
    private volatile bool _quitRequested;

    public Engine(EngineOptions options)
    {
        Log = options.Log ?? new Logger();
        Headless = options.Headless;
        DebugBuild = options.DebugBuild;
        _collectErrors = options.CollectErrors;
        var clockStart = options.Clock ?? new SystemClock();
        Time = new Time(options.Clock ?? new EngineClock(clockStart.UtcNowTicks, () => Time!.RealTime));
        Random = new Rng(options.Seed ?? (ulong)clockStart.UtcNowTicks);
        Screen = new Screen();
        Screen.Resize(options.ScreenWidth, options.ScreenHeight);
        Files = new DataFiles(options.DataDirectory ?? DataFiles.DefaultDirectory());
        Content = options.Content ?? NewContent(options);
        Routines = new RoutineScheduler(this);
        Scene = new Scene(this);
    }

    /// <summary>A content store on the options' folder that knows the platform's and the options' component types.</summary>
    public static ContentStore NewContent(EngineOptions options)
    {
        var registry = new ComponentRegistry();
        registry.AddAssembly(typeof(Engine).Assembly);
        foreach (var a in options.Assemblies) registry.AddAssembly(a);
        return new ContentStore(options.ContentRoot, registry);
    }

    public Scene Scene { get; }
    public Time Time { get; }
    public InputState Input { get; } = new();
    public Rng Random { get; }
    public Screen Screen { get; }
    public DataFiles Files { get; }
    public ContentStore Content { get; }
    public Logger Log { get; }
    public bool Headless { get; }
    public bool DebugBuild { get; }

    /// <summary>Where the pointer and keys come from each frame; nothing means no input.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Draws step 7 of the frame; absent when headless.</summary>
    public IFrameRenderer? Renderer { get; set; }

    public bool QuitRequested => _quitRequested;

    /// <summary>Behaviour errors collected by an engine made for tests.</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>How many times a behaviour has thrown in this run (each is logged, and the frame goes on).</summary>
    public int BehaviourErrorCount { get; private set; }

    internal RoutineScheduler Routines { get; }

    /// <summary>Raised once when the engine shuts down (after the systems), for services that must flush.</summary>
    public event Action? ShuttingDown;

    /// <summary>
    /// Raised once by <see cref="EndRun"/>, on the main thread, while the scene is still whole: the moment to save
    /// what must be saved. A run that ends by an unhandled exception never raises it, so a crash writes nothing.
    /// </summary>
    public event Action? RunEnding;

    /// <summary>Asks the host to end the run after the current frame; safe to call from any thread.</summary>
    public void Quit() => _quitRequested = true;

    /// <summary>The host's loop has ended in order (the game quit, the window closed, a signal, a time limit).</summary>
    public void EndRun()
    {
        if (_ended || _disposed) return;
        _ended = true;
        RunEnding?.Invoke();
    }

    /// <summary>Loads the first scene at once (before the first frame).</summary>
    public void LoadFirstScene(string name) => Scene.SwitchTo(name);

    /// <summary>
    /// Reads and checks a scene and everything it uses on a worker thread, so that a window can open meanwhile.
    /// Nothing else may load through <see cref="Content"/> until the task has finished (the warm-ups only read files);
    /// then <see cref="LoadFirstScene"/> is quick.
    /// The warm-ups (<see cref="StartWarmUps"/>) start beside it and are not waited for: they have the first seconds of play to finish.
    /// </summary>
    public Task PrepareSceneAsync(string name)
    {
        StartWarmUps();
        return Task.Run(() => Content.LoadSceneDescription(name));
    }

    /// <summary>
    /// Starts the warm-ups on workers: the physics played once, the code compiled and the sound effects rendered, so
    /// that the first frames that need them do not wait for them. Not waited for.
    /// </summary>
    public void StartWarmUps()
    {
        Physics.PhysicsWarmUp.Start(Log);
        CodeWarmUp.Start(Log, Content.Components.Assemblies);
        Audio.AudioLibrary.PrepareEffects(Content);
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Frame(float realDelta)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // 1. input
        Time.BeginFrame(realDelta);
        Input.BeginFrame(Screen.Size);
        InputSource?.Poll(Input, Time.RealTime);
        ApplyWindowSizeRequest();
        ApplyFocus();
        foreach (EngineSystem s in _systems) s.BeginFrame();

        // 2. fixed steps
        _accumulator += Time.FrameDeltaTime;
        int steps = 0;
        while (_accumulator >= Time.FixedStep - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            Time.InFixedStep = true;
            try
            {
                _fixedStep.ForEach(this, CallPoint.FixedStep);
                foreach (EngineSystem s in _systems) s.FixedStep();
            }
            finally
            {
                Time.InFixedStep = false;
            }
            _accumulator -= Time.FixedStep;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame)
            _accumulator = Math.Min(_accumulator, Time.FixedStep);

        // 3. before the first frame
        RunPendingStarts();
        // 4. every frame
        _update.ForEach(this, CallPoint.Update);
        // 5. routines, then animation
        Routines.ResumeDue();
        foreach (EngineSystem s in _systems) s.Animate();
        // 6. after every frame
        _lateUpdate.ForEach(this, CallPoint.LateUpdate);
        foreach (EngineSystem s in _systems) s.EndFrame();
        // 7. draw
        Renderer?.Render(this);
        // 8. destructions, scene load
        Scene.ProcessDestructions();
        Scene.ProcessSceneLoad();
    }

    // A script's window size counts from this frame on, as a real window's new size does once the host has read it.
    private void ApplyWindowSizeRequest()
    {
        if (Input.WindowSizeRequest is not { } size) return;
        Screen.Resize(size.Width, size.Height);
        Input.WindowResized(Screen.Size);
    }

    /// <summary>Runs frames of a fixed length until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(double seconds, float frameTime = 1f / 60f)
    {
        double end = Time.RealTime + seconds - 1e-9;
        while (Time.RealTime < end && !QuitRequested)
            Frame(frameTime);
    }

    /// <summary>The system of type T, created on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out EngineSystem? s))
            return (T)s;
        var created = new T { Engine = this };
        _systemsByType[typeof(T)] = created;
        // A loop, not a lambda: a capturing lambda here would allocate on every call, found or not.
        int at = _systems.Length;
        for (int i = 0; i < _systems.Length; i++)
        {
            if (_systems[i].Order > created.Order)
            {
                at = i;
                break;
            }
        }
        _systems = [.. _systems[..at], created, .. _systems[at..]];
        created.Attached();
        return created;
    }

    /// <summary>The system of type T if it has been created.</summary>
    public T? FindSystem<T>() where T : EngineSystem =>
        _systemsByType.TryGetValue(typeof(T), out EngineSystem? s) ? (T)s : null;

    internal void NotifySceneUnloading()
    {
        foreach (EngineSystem s in _systems) s.SceneUnloading();
    }

    internal void NotifySceneLoaded()
    {
        foreach (EngineSystem s in _systems) s.SceneLoaded();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (EngineSystem s in _systems)
        {
            try { s.Shutdown(); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} failed to shut down: {e.Message}"); }
        }
        ShuttingDown?.Invoke();
        if (BehaviourErrorCount > 0)
            Log.Warn($"{BehaviourErrorCount} behaviour {(BehaviourErrorCount == 1 ? "error" : "errors")} in this run, each logged with its object's path");
    }
}

/// <summary>Draws a frame: the window host's renderer.</summary>
public interface IFrameRenderer
{
    void Render(Engine engine);
}
