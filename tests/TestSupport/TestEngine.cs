using System.Reflection;

namespace Arcstar.Testing;

/// <summary>
/// A headless engine for tests: fixed frames of 1/60 s, a seeded random source, a fresh data directory, and
/// behaviour errors turned into test failures at the end of each frame.
/// </summary>
public sealed class TestEngine : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly string _dataDir;
    private int _errorsSeen;

    public TestEngine(string? contentRoot = null, ulong seed = 1, Assembly[]? assemblies = null, Arcstar.Platform.Timing.IClock? clock = null, int width = 540, int height = 960)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "arcstar-test-" + Guid.CreateVersion7().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        Log = new Logger { Sink = null };
        Log.Written += (level, line) => Lines.Add((level, line));
        Engine = new Engine(new EngineOptions
        {
            ContentRoot = contentRoot ?? ContentFixture.Empty,
            DataDirectory = _dataDir,
            Seed = seed,
            Assemblies = [Assembly.GetCallingAssembly(), .. assemblies ?? []],
            Clock = clock,
            CollectErrors = true,
            Log = Log,
            ScreenWidth = width,
            ScreenHeight = height,
        });
        Engine.Scene.SetIdentity("test");
    }

    public Engine Engine { get; }
    public Scene Scene => Engine.Scene;
    public Logger Log { get; }
    public List<(LogLevel Level, string Line)> Lines { get; } = [];
    public string DataDirectory => _dataDir;

    /// <summary>When false, behaviour errors are kept in <see cref="Engine.Errors"/> instead of failing the frame.</summary>
    public bool FailOnErrors { get; set; } = true;

    public SceneObject Create(string name, Transform? parent = null) => Scene.CreateObject(name, parent);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Frame(FrameTime);
            ThrowNewErrors();
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        double end = Engine.Time.RealTime + seconds - 1e-9;
        while (Engine.Time.RealTime < end)
            Step();
    }

    private void ThrowNewErrors()
    {
        if (!FailOnErrors || Engine.Errors.Count == _errorsSeen) return;
        string first = Engine.Errors[_errorsSeen];
        _errorsSeen = Engine.Errors.Count;
        throw new Xunit.Sdk.XunitException("A behaviour threw during the frame:\n" + first);
    }

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
