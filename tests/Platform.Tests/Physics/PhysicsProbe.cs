using Arcstar.Platform.Physics;

namespace Arcstar.Platform.Tests.Physics;

/// <summary>Records the physics callbacks its object receives into a shared log, as "self.Enter(other)".</summary>
public sealed class PhysicsProbe : Behaviour
{
    public List<string>? Log { get; set; }

    /// <summary>Runs on every callback, after it is logged: the place to disable or destroy things mid-delivery.</summary>
    public Action<PhysicsProbe, string, Collider>? Then { get; set; }

    private void Add(string what, Collider other)
    {
        Log?.Add($"{Name}.{what}({other.Name})");
        Then?.Invoke(this, what, other);
    }

    protected internal override void OnTriggerEnter(Collider other) => Add("Enter", other);
    protected internal override void OnTriggerStay(Collider other) => Add("Stay", other);
    protected internal override void OnTriggerExit(Collider other) => Add("Exit", other);
    protected internal override void OnContact(Collider other) => Add("Contact", other);
}

/// <summary>Moves its object to the next point of a list in every fixed step, as the flying hammer does.</summary>
public sealed class StepPathMover : Behaviour
{
    public List<Vec3> Points { get; set; } = [];
    public int Next { get; private set; }

    protected internal override void OnFixedStep()
    {
        if (Next < Points.Count) Transform.Position = Points[Next++];
    }
}

/// <summary>Small builders for physics scenes.</summary>
internal static class PhysicsScene
{
    public static T Add<T>(this SceneObject o, Action<T> set) where T : Component, new()
    {
        // Values are set while the object is inactive, as content does, so the component starts with them.
        bool active = o.ActiveSelf;
        o.SetActive(false);
        T c = o.AddComponent<T>();
        set(c);
        o.SetActive(active);
        return c;
    }

    public static SceneObject Object(this TestEngine t, string name, Vec3 position, Transform? parent = null)
    {
        SceneObject o = t.Create(name, parent);
        o.Transform.Position = position;
        return o;
    }

    public static PhysicsProbe Probe(this SceneObject o, List<string> log) => o.Add<PhysicsProbe>(p => p.Log = log);

    public static SceneObject Floor(this TestEngine t, float top = 0)
    {
        SceneObject floor = t.Object("floor", new Vec3(0, top - 0.5f, 0));
        floor.Add<BoxCollider>(b => b.Size = new Vec3(40, 1, 40));
        return floor;
    }

    /// <summary>Frames of 0.02 s, one fixed step each (a test frame of 1/60 s runs them irregularly); behaviour errors fail the test.</summary>
    public static void Steps(this TestEngine t, int steps)
    {
        for (int i = 0; i < steps; i++) t.Engine.Frame(Timing.Time.FixedStep);
        if (t.FailOnErrors && t.Engine.Errors.Count > 0)
            throw new Xunit.Sdk.XunitException("A behaviour threw:\n" + t.Engine.Errors[0]);
    }
}
