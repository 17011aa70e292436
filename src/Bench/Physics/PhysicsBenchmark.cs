using Arcstar.Platform.Physics;

namespace Arcstar.Bench.Physics;

/// <summary>
/// The physics benchmark: 50 ragdolls of 11 bodies joined by ball sockets, dropped from 2 m onto a floor, and a
/// kinematic projectile moved one point of a 70-point path per step (to and fro) through 200 thin trigger volumes.
/// The same bodies and joints are stepped once through the engine layer (components, transforms, triggers,
/// callbacks) and once in bare Jitter2.
/// </summary>
public static class PhysicsBenchmark
{
    public const int Ragdolls = 50;
    public const int TriggerVolumes = 200;
    public const int PathPoints = 70;
    public const float ProjectileRadius = 0.1f;

    internal static readonly Vec3 FloorSize = new(40, 1, 40);
    internal static readonly Vec3 VolumeSize = new(0.05f, 1, 1);
    private const float PathStart = -20.3f, PathEnd = 20.3f, PathY = 1, PathZ = -8;

    /// <summary>
    /// Runs <paramref name="rounds"/> rounds of <paramref name="steps"/> steps of each half (after a warm-up) and keeps
    /// the best round of each.
    /// </summary>
    public static PhysicsBenchmarkResult Run(string contentRoot, string dataDirectory, int steps = 300, int rounds = 3)
    {
        using (var warm = new LayerBenchScene(contentRoot, dataDirectory))
            for (int i = 0; i < 60; i++) warm.Step();
        using (var warm = new BareBenchWorld())
            for (int i = 0; i < 60; i++) warm.Step();

        (double[] Ms, double Alloc)? bestBare = null;
        (double[] Ms, double Alloc, double Swept, double Pass, int Entries, int Moves)? bestLayer = null;
        var bareMeans = new double[rounds];
        var layerMeans = new double[rounds];
        string solveMode = "";
        int bodies = 0, joints = 0;
        for (int r = 0; r < rounds; r++)
        {
            using (var bare = new BareBenchWorld())
            {
                (double[] ms, double alloc) = Measure(bare.Step, steps);
                bareMeans[r] = ms.Average();
                if (bestBare is null || bareMeans[r] < bestBare.Value.Ms.Average()) bestBare = (ms, alloc);
            }
            using (var layer = new LayerBenchScene(contentRoot, dataDirectory))
            {
                PhysicsWorld world = layer.World;
                world.ProfileClock = Clock;
                world.SweptTestTicks = world.TriggerPassTicks = 0;
                (double[] ms, double alloc) = Measure(layer.Step, steps);
                layerMeans[r] = ms.Average();
                double swept = MicrosPerStep(world.SweptTestTicks, steps), pass = MicrosPerStep(world.TriggerPassTicks, steps);
                if (bestLayer is null || layerMeans[r] < bestLayer.Value.Ms.Average())
                    bestLayer = (ms, alloc, swept, pass, layer.Projectile.Entries, layer.Projectile.Moves);
                solveMode = world.SolveModeName;
                bodies = world.BodyCount;
                joints = CountJoints(layer.Engine.Scene);
            }
        }

        double meshMicros = MeshProjectileMicros(contentRoot, dataDirectory);

        return new PhysicsBenchmarkResult
        {
            LayerStepMs = bestLayer!.Value.Ms,
            BareStepMs = bestBare!.Value.Ms,
            LayerRoundMeans = layerMeans,
            BareRoundMeans = bareMeans,
            ProjectileTriggerMicros = bestLayer.Value.Swept,
            MeshProjectileTriggerMicros = meshMicros,
            TriggerPassMicros = bestLayer.Value.Pass,
            LayerAllocBytesPerStep = bestLayer.Value.Alloc,
            BareAllocBytesPerStep = bestBare.Value.Alloc,
            SolveMode = solveMode,
            Steps = steps,
            Ragdolls = Ragdolls,
            Bodies = bodies,
            Joints = joints,
            TriggerVolumes = TriggerVolumes,
            TriggerEntries = bestLayer.Value.Entries,
            WallCrossings = WallCrossings(bestLayer.Value.Moves),
        };
    }

    /// <summary>The projectile's trigger test with a convex-hull projectile, over two trips along the path (the best of three).</summary>
    private static double MeshProjectileMicros(string contentRoot, string dataDirectory)
    {
        double best = double.MaxValue;
        for (int r = 0; r < 3; r++)
        {
            using var scene = new LayerBenchScene(contentRoot, dataDirectory, ragdolls: false, meshProjectile: true);
            for (int i = 0; i < 20; i++) scene.Step();
            scene.World.ProfileClock = Clock;
            scene.World.SweptTestTicks = 0;
            int steps = 4 * (PathPoints - 1);
            for (int i = 0; i < steps; i++) scene.Step();
            best = Math.Min(best, MicrosPerStep(scene.World.SweptTestTicks, steps));
        }
        return best;
    }

    /// <summary>Times every step; counts the bytes allocated over the second half, once things have settled in.</summary>
    private static (double[] Ms, double AllocPerStep) Measure(Action step, int steps)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var ms = new double[steps];
        long allocated = BenchClock.TimeEach(step, ms, countAllocationsFrom: steps / 2);
        return (ms, (double)allocated / (steps - steps / 2));
    }

    private static long Clock() => BenchClock.Now;

    private static double MicrosPerStep(long ticks, int steps) => BenchClock.Milliseconds(0, ticks) * 1000 / steps;

    private static int CountJoints(Scene scene)
    {
        int n = 0;
        foreach (Joint j in scene.FindComponents<Joint>())
            if (j.IsConnected) n++;
        return n;
    }

    /// <summary>The projectile's position after <paramref name="move"/> moves: along the path and back again.</summary>
    internal static Vec3 PathPoint(int move)
    {
        int period = 2 * (PathPoints - 1);
        int k = move % period;
        int index = k < PathPoints ? k : period - k;
        float x = PathStart + (PathEnd - PathStart) * index / (PathPoints - 1);
        return new Vec3(x, PathY, PathZ);
    }

    internal static Vec3 VolumePosition(int i) =>
        new(-19.9f + 39.8f * i / (TriggerVolumes - 1), PathY, PathZ);

    internal static Vec3 RagdollPosition(int i) =>
        new((i % 10 - 4.5f) * 1.5f, 2 + BenchRagdoll.FeetBelowPelvis, (i / 10 - 2f) * 1.5f);

    /// <summary>How many times the projectile's swept path starts touching a volume in <paramref name="moves"/> moves.</summary>
    private static int WallCrossings(int moves)
    {
        float reach = ProjectileRadius + VolumeSize.X / 2;
        var touched = new bool[TriggerVolumes];
        int entries = 0;
        Vec3 from = PathPoint(0);
        for (int m = 1; m <= moves; m++)
        {
            Vec3 to = PathPoint(m);
            float lo = MathF.Min(from.X, to.X) - reach, hi = MathF.Max(from.X, to.X) + reach;
            for (int i = 0; i < TriggerVolumes; i++)
            {
                float x = VolumePosition(i).X;
                bool now = x > lo && x < hi;
                if (now && !touched[i]) entries++;
                touched[i] = now;
            }
            from = to;
        }
        return entries;
    }
}
