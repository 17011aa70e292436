using Arcstar.Platform.Navigation;

namespace Arcstar.Platform.Tests.Navigation;

/// <summary>
/// A 10 × 10 floor at y 0 under a grid of half-unit cells, with a wall along z from 0 to 8 at x 5, and one walking
/// figure with its three parts, sent to a target object.
/// </summary>
public sealed class WalkFixture : IDisposable
{
    public const float Speed = 3f;

    public WalkFixture(Vec3 start, Vec3 target, bool wall = true)
    {
        Graph = T.Create("grid").AddComponent<GridGraph>();
        Graph.CellSize = 0.5f;
        Graph.Width = 20;
        Graph.Depth = 20;
        Graph.Center = new Vec3(5, 0, 5);
        if (wall) Box(new Vec3(5, 1, 4), new Vec3(0.5f, 2, 8));
        Target = T.Create("target").Transform;
        Target.Position = target;
        SceneObject figure = T.Create("figure");
        figure.Transform.Position = start;
        Planner = figure.AddComponent<PathPlanner>();
        Follower = figure.AddComponent<TargetFollower>();
        Mover = figure.AddComponent<PathMover>();
        Mover.MaxSpeed = Speed;
        Follower.Target = Target;
    }

    public TestEngine T { get; } = new();
    public GridGraph Graph { get; }
    public Transform Target { get; }
    public PathPlanner Planner { get; }
    public TargetFollower Follower { get; }
    public PathMover Mover { get; }
    public Transform Figure => Mover.Transform;

    public SceneObject Box(Vec3 centre, Vec3 size)
    {
        SceneObject o = T.Create("box");
        o.Transform.Position = centre;
        o.AddComponent<TestBox>().Size = size;
        return o;
    }

    /// <summary>Steps until the figure has reached the end of its path or the time is up; returns the seconds taken.</summary>
    public float WalkToEnd(float maxSeconds = 10, Action? eachFrame = null)
    {
        int frames = 0;
        while (frames < maxSeconds / TestEngine.FrameTime && !(Mover.ReachedEndOfPath && frames > 0))
        {
            T.Step();
            frames++;
            eachFrame?.Invoke();
        }
        return frames * TestEngine.FrameTime;
    }

    public static float Ground(Vec3 a, Vec3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    public void Dispose() => T.Dispose();
}
