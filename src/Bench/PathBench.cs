/*
 * Measures path planning in a headless engine, first as single plans and then as whole frames with
 * many walkers. Run strews obstacles, scans one GridGraph over them, and reshapes and rescans that
 * same graph between measurements, so each figure belongs to the shape set just before it.
 * TimePlans and TimeWalkers both draw their points through FreePoint, which needs a graph that has
 * already been scanned. BenchBlock gives the scan its obstacles, and BenchPatrol keeps the walkers
 * moving by choosing a new waypoint at each arrival.
 */
using Arcstar.Platform.Navigation;
using Arcstar.Platform.Timing;

namespace Arcstar.Bench;

/// <summary>
/// Path planning across a 48 × 72 grid strewn with boxes (1,000 plans from the near end to the far end), the same on
/// the stage-sized default grid, and the headless frame cost of 100 figures patrolling between waypoints and
/// re-planning once a second.
/// </summary>
public static class PathBench
{
    private const int Plans = 1000;
    // Enough plans for the JIT's tiers to settle: the figure wanted is a long-running game's.
    private const int WarmupPlans = 3000;
    private const int Walkers = 100;
    private const int Waypoints = 24;
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 1200;
    private const int Boxes = 90;

    // Stage 1's arena: the grid's centre and the 24 × 36 units the boxes are strewn over.
    private static readonly Vec3 StageCentre = new(3, 0, 32);
    private const float HalfWidth = 12, HalfDepth = 18;

    public static int Run(TextWriter output)
    {
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        using var engine = new Engine(new EngineOptions { ContentRoot = content, DataDirectory = Path.GetTempPath(), Seed = 7 });
        engine.Scene.SetIdentity("bench");
        // Boxes, plan end points, waypoints and walker speeds all draw from this one seeded
        // generator in turn, so an added or reordered draw changes every layout after it and makes
        // the figures incomparable with earlier runs.
        Rng rng = engine.Random;

        for (int i = 0; i < Boxes; i++)
        {
            SceneObject o = engine.Scene.CreateObject("box" + i);
            o.Transform.Position = StageCentre + new Vec3(rng.Range(-HalfWidth, HalfWidth), 1, rng.Range(-HalfDepth, HalfDepth));
            // The centre is at height 1 and the box is 2 tall, so it stands from 0 to 2.
            o.AddComponent<BenchBlock>().Size = new Vec3(rng.Range(0.4f, 1.8f), 2, rng.Range(0.4f, 1.8f));
        }
        GridGraph graph = engine.Scene.CreateObject("grid").AddComponent<GridGraph>();
        graph.Center = StageCentre;
        graph.CellSize = 0.5f;
        graph.Width = 48;
        graph.Depth = 72;
        graph.Scan();
        // Read before the graph is reshaped, because the report gives it for the 48 × 72 grid.
        int blocked = graph.BlockedCellCount;

        (double mean, double max, int partial) = TimePlans(graph, rng);
        // This shape covers 16 × 40 units (64 × 0.25 by 160 × 0.25), narrower but deeper than the
        // 24 × 36 the boxes are strewn over.
        graph.CellSize = 0.25f;
        graph.Width = 64;
        graph.Depth = 160;
        graph.Scan();
        long scan0 = BenchClock.Now;
        // The scan before this one already took the new size, so the timed scan repeats work at an
        // unchanged size.
        graph.Scan();
        double scanMs = BenchClock.Milliseconds(scan0, BenchClock.Now);
        (double stageMean, double stageMax, _) = TimePlans(graph, rng);

        // The walkers are measured on the first shape again, so it has to be restored and
        // rescanned here.
        graph.CellSize = 0.5f;
        graph.Width = 48;
        graph.Depth = 72;
        graph.Scan();
        (double frameMean, double frameP99, double alloc, int arrivals) = TimeWalkers(engine, graph, rng);

        output.WriteLine($"path benchmark: a 48 × 72 grid of 0.5-unit cells, {Boxes} boxes ({blocked} cells blocked)");
        output.WriteLine($"  plan, near end to far end   mean {BenchStats.F(mean)} ms, worst {BenchStats.F(max)} ms over {Plans} plans ({partial} could not reach)");
        output.WriteLine($"  plan on the stage grid (64 × 160 of 0.25)   mean {BenchStats.F(stageMean)} ms, worst {BenchStats.F(stageMax)} ms; a rescan {BenchStats.F(scanMs)} ms");
        output.WriteLine($"  {Walkers} walkers re-planning every second   mean frame {BenchStats.F(frameMean)} ms, p99 {BenchStats.F(frameP99)} ms, {arrivals} arrivals");
        output.WriteLine($"  allocated    {BenchStats.F(alloc, 1)} bytes per frame");
        output.WriteLine($"{{\"bench\":\"path\",\"plan_mean_ms\":{BenchStats.F(mean)},\"plan_max_ms\":{BenchStats.F(max)},\"walkers_frame_ms\":{BenchStats.F(frameMean)},\"alloc_bytes_per_frame\":{BenchStats.F(alloc, 1)}}}");
        return 0;
    }

    private static (double Mean, double Max, int Partial) TimePlans(GridGraph graph, Rng rng)
    {
        var corners = new List<Vec3>(256);
        var times = new double[Plans];
        int partial = 0;
        for (int i = 0; i < WarmupPlans + Plans; i++)
        {
            // After FreePoint's 0.95 scaling, starts lie 17.1 to 10.26 units before the centre and
            // ends 10.26 to 17.1 beyond it, so each plan spans at least 20.52 units of depth. Both
            // points are found before the clock starts.
            Vec3 from = FreePoint(graph, rng, -HalfDepth, -HalfDepth * 0.6f);
            Vec3 to = FreePoint(graph, rng, HalfDepth * 0.6f, HalfDepth);
            long t0 = BenchClock.Now;
            PathStatus s = graph.FindPath(from, to, corners);
            double ms = BenchClock.Milliseconds(t0, BenchClock.Now);
            // Warm-up plans leave neither a time nor a partial count; plan 3000 is the first kept,
            // in slot 0.
            if (i < WarmupPlans) continue;
            times[i - WarmupPlans] = ms;
            if (s != PathStatus.Complete) partial++;
        }
        return (BenchStats.Mean(times), times.Max(), partial);
    }

    private static (double Mean, double P99, double Alloc, int Arrivals) TimeWalkers(Engine engine, GridGraph graph, Rng rng)
    {
        var points = new Transform[Waypoints];
        for (int i = 0; i < Waypoints; i++)
        {
            points[i] = engine.Scene.CreateObject("waypoint" + i).Transform;
            points[i].Position = FreePoint(graph, rng, -HalfDepth, HalfDepth);
        }
        var patrols = new BenchPatrol[Walkers];
        for (int i = 0; i < Walkers; i++)
        {
            SceneObject figure = engine.Scene.CreateObject("walker" + i);
            figure.Transform.Position = FreePoint(graph, rng, -HalfDepth, HalfDepth);
            figure.AddComponent<PathPlanner>();
            TargetFollower follower = figure.AddComponent<TargetFollower>();
            follower.RepathInterval = 1f;
            figure.AddComponent<PathMover>().MaxSpeed = rng.Range(1.5f, 3.5f);
            BenchPatrol patrol = figure.AddComponent<BenchPatrol>();
            patrol.Points = points;
            // Spreads the first targets: walkers 0, 24, 48, 72 and 96 share waypoint 0. Points and
            // Next must be set before OnStart runs, as it indexes one with the other.
            patrol.Next = i % Waypoints;
            patrols[i] = patrol;
        }

        const float dt = 1f / 60f;
        // 300 frames are 5 s of game time, several re-plans for each walker; the 1200 measured
        // frames are 20 s.
        for (int i = 0; i < WarmupFrames; i++) engine.Frame(dt);
        int arrivalsBefore = patrols.Sum(p => p.Arrivals);
        var times = new double[MeasuredFrames];
        long allocated = BenchClock.TimeEach(() => engine.Frame(dt), times);
        return (BenchStats.Mean(times), BenchStats.Percentile(times, 99), (double)allocated / MeasuredFrames,
            patrols.Sum(p => p.Arrivals) - arrivalsBefore);
    }

    /// <summary>A walkable point over the grid with z (relative to the stage centre) in the given range.</summary>
    private static Vec3 FreePoint(GridGraph graph, Rng rng, float zFrom, float zTo)
    {
        // Draws again until a point is walkable, so the band must hold some walkable ground or the
        // loop does not end.
        while (true)
        {
            Vec3 p = StageCentre + new Vec3(rng.Range(-HalfWidth, HalfWidth) * 0.9f, 0, rng.Range(zFrom, zTo) * 0.95f);
            if (graph.IsWalkable(p)) return p;
        }
    }
}

/// <summary>A box obstacle for the benchmark's arena.</summary>
internal sealed class BenchBlock : Component, IObstacle
{
    public Vec3 Size { get; set; } = Vec3.One;

    /// <summary>
    /// The box is axis-aligned: only the position and Size count, not the transform's rotation.
    /// </summary>
    public void GetBounds(out Vec3 min, out Vec3 max)
    {
        Vec3 c = Transform.Position;
        min = c - Size * 0.5f;
        max = c + Size * 0.5f;
    }

    /// <summary>
    /// A point already inside the box comes back unchanged.
    /// </summary>
    public Vec3 ClosestPoint(Vec3 world)
    {
        GetBounds(out Vec3 min, out Vec3 max);
        return Vec3.Clamp(world, min, max);
    }
}

/// <summary>Walks from waypoint to waypoint the way an enemy patrols: a new target once it is nearly there.</summary>
internal sealed class BenchPatrol : Behaviour
{
    private TargetFollower _follower = null!;
    private PathMover _mover = null!;

    public Transform[] Points { get; set; } = [];
    public int Next { get; set; }
    public int Arrivals { get; private set; }

    protected internal override void OnStart()
    {
        _follower = GetComponent<TargetFollower>()!;
        _mover = GetComponent<PathMover>()!;
        _follower.Target = Points[Next];
    }

    protected internal override void OnUpdate()
    {
        if (_mover.RemainingDistance >= 0.7f) return;
        Arrivals++;
        // 7 and 24 share no factor, so a walker visits all 24 waypoints before repeating one; from
        // 20 it goes to 27 % 24 = 3.
        Next = (Next + 7) % Points.Length;
        _follower.Target = Points[Next];
        // Asks for a path to the new target now, rather than leaving it to the follower's
        // one-second interval.
        _mover.SearchPath();
    }
}
