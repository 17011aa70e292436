using Arcstar.Platform.Input;
using Arcstar.Platform.Services;

namespace Arcstar.Game.Tests.Throw;

/// <summary>A pointer that a test presses, moves and lifts between frames.</summary>
public sealed class TestPointer : IInputSource
{
    public bool Held { get; set; }
    public Vec2 Viewport { get; set; } = new(0.5f, 0.5f);

    public void Poll(InputState input, double realTime) => input.SetPointer(Held, Viewport);

    public void Down(float vx)
    {
        Held = true;
        Viewport = new Vec2(vx, 0.5f);
    }

    public void Up() => Held = false;
}

/// <summary>Keeps the names of the analytics events in order, each with its "result" when it has one ("stage_finish win").</summary>
public sealed class RecordedAnalytics : IAnalyticsService
{
    public List<string> Events { get; } = [];

    public void ReportEvent(string name) => Events.Add(name);

    public void ReportEvent(string name, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        object? result = parameters.FirstOrDefault(p => p.Key == "result").Value;
        Events.Add(result is null ? name : $"{name} {result}");
    }

    public void Flush() { }
}

/// <summary>Logs "made LABEL" when its object is made, so that a test can count the instances of a template.</summary>
public sealed class MadeProbe : Behaviour
{
    public string Label = "";

    protected internal override void OnCreate() => Engine.Log.Info("made " + Label);
}

/// <summary>
/// A stage built from a fixture scene: the main camera with the level controller and the camera shake, the aim
/// path builder "bezier", the stage containers and the "endpoint", plus what a test adds. Its content has the
/// shuriken template, the hit effect and the trails, each logging its making; sounds are missing on purpose, so
/// that every sound the game asks for shows as a warning naming it.
/// </summary>
public sealed class Arena : IDisposable
{
    public const float PhysicsStepTime = 0.02f;
    public static readonly Vec3 EndPoint = new(3, 0.8f, 48);

    public static readonly string[] TrailNames =
        ["Base", "Black", "Bubble", "Confetti", "Green", "Hearts", "Liquid", "Pink", "Rainbow", "Sacura", "Smoke", "Stars"];

    private int _errorsSeen;

    public Arena(string objects, int stage = 1, float waitTime = 1000, Action<ContentFixture>? content = null)
    {
        C = new ContentFixture()
            .Catalogue("arena")
            .With("prebaf/ham", """
                { "name": "ham", "children": [
                    { "name": "shuriken", "scale": [0.5, 0.5, 0.5], "behaviours": [
                        { "type": "RigidBody", "IsKinematic": true, "UseGravity": false },
                        { "type": "MeshCollider", "Mesh": "mesh/sphere", "IsTrigger": true },
                        { "type": "Shuriken", "Mover": ".", "DestroyWith": "." } ] } ] }
                """)
            .With("VFX/Hits/Star_death", Probe("Star_death"))
            .With("VFX/Trails/Fire_trail/Fire_1", Probe("Fire_1"));
        foreach (string name in TrailNames) C.With("VFX/Trails/" + name, Probe(name));
        content?.Invoke(C);
        C.Scene("arena", $"[ {Stage(stage, waitTime)}, {objects} ]");
        T = new TestEngine(C.Root, assemblies: [GameAssembly.Assembly]);
        T.Engine.InputSource = Pointer;
        T.Engine.GetSystem<AnalyticsServices>().Analytics = Analytics;
        T.Engine.LoadFirstScene("arena");
    }

    public ContentFixture C { get; }
    public TestEngine T { get; }
    public TestPointer Pointer { get; } = new();
    public RecordedAnalytics Analytics { get; } = new();
    public Scene Scene => T.Scene;
    public GameController Gc => GameController.Of(T.Scene)!;
    /// <summary>An object by its path from a root, active or not.</summary>
    public SceneObject Find(string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string root = slash < 0 ? path : path[..slash];
        SceneObject? found = T.Scene.Roots.FirstOrDefault(r => r.Name == root && !r.IsDestroyed);
        if (found is not null && slash >= 0) found = found.FindChild(path[(slash + 1)..]);
        return found ?? throw new InvalidOperationException($"no object '{path}'");
    }

    /// <summary>The haptic pulses so far: one per camera shake while vibration is on.</summary>
    public int Shakes => T.Engine.GetSystem<Haptics>().PulseCount;

    /// <summary>How often the game asked for the sound "sound/NAME".</summary>
    public int Sounds(string name) => Logged($"no sound 'sound/{name}'");

    /// <summary>Instances made so far of the template whose probe has <paramref name="label"/>.</summary>
    public int Made(string label) => Logged("made " + label);

    public int Logged(string text) => T.Lines.Count(l => l.Line.EndsWith(text, StringComparison.Ordinal));

    public static string Probe(string label) =>
        $$"""{ "name": "{{label}}", "behaviours": [ { "type": "MadeProbe", "Label": "{{label}}" } ] }""";

    /// <summary>The camera, "bezier", a container for every stage, and the stage's "endpoint".</summary>
    private static string Stage(int stage, float waitTime) => $$"""
        { "name": "Main Camera", "tag": "MainCamera", "position": [3, 11, {{75 * stage - 64}}], "rotation": [35, 0, 0],
          "behaviours": [ { "type": "Camera" }, { "type": "GameController", "Stage": {{stage}}, "WaitTime": {{waitTime}} }, { "type": "CameraShake" } ] },
        { "name": "bezier", "behaviours": [ { "type": "AimPath" } ] },
        { "name": "1_allObjects" }, { "name": "2_allObjects" }, { "name": "3_allObjects" }, { "name": "4_allObjects" },
        { "name": "endpoint", "position": [3, 0.8, 48] }
        """;

    /// <summary>One frame of exactly one physics step.</summary>
    public void PhysicsStep(int steps = 1)
    {
        for (int i = 0; i < steps; i++)
        {
            T.Engine.Frame(PhysicsStepTime);
            if (T.Engine.Errors.Count > _errorsSeen)
            {
                string first = T.Engine.Errors[_errorsSeen];
                _errorsSeen = T.Engine.Errors.Count;
                Assert.Fail("A behaviour threw during the frame:\n" + first);
            }
        }
    }

    /// <summary>Makes a shuriken from "prebaf/ham" at the path's first point in the stage container and gives it the path.</summary>
    public Shuriken Throw(IReadOnlyList<Vec3> path, string leftOrRight = "left")
    {
        var template = T.Engine.Content.LoadTemplate(HeroController.ShurikenTemplate)!;
        SceneObject made = Scene.Instantiate(template, path[0], template.RootRotation, Gc.Flow.StageContainer!.Transform);
        Shuriken shuriken = made.GetComponentInChildren<Shuriken>()!;
        shuriken.SetPath([.. path], leftOrRight);
        return shuriken;
    }

    /// <summary>A straight path of <paramref name="count"/> points at the shuriken's height along z.</summary>
    public static List<Vec3> Straight(int count, float x = 3, float fromZ = 15, float toZ = 48) =>
        [.. Enumerable.Range(0, count).Select(i => new Vec3(x, 0.8f, fromZ + (toZ - fromZ) * i / (count - 1)))];

    public void Dispose()
    {
        T.Dispose();
        C.Dispose();
    }
}
