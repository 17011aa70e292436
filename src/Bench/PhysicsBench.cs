/*
 * Runs the physics benchmark with its default steps and rounds and writes the result as a readable
 * report, followed by one line of JSON for tools. Means and percentiles are worked out here from
 * the step times of the best rounds; the other figures come ready from PhysicsBenchmarkResult. The
 * goals in the report are plain text: nothing is compared with them, and a run that misses them
 * still returns 0.
 */
using System.Globalization;
using Arcstar.Bench.Physics;

namespace Arcstar.Bench;

/// <summary>Prints the figures of the physics benchmark: the engine layer against bare Jitter2 on the same bodies.</summary>
public static class PhysicsBench
{
    public static int Run(TextWriter output)
    {
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        PhysicsBenchmarkResult r = PhysicsBenchmark.Run(content, Path.GetTempPath());

        double layerMean = BenchStats.Mean(r.LayerStepMs), layerP99 = BenchStats.Percentile(r.LayerStepMs, 99);
        double bareMean = BenchStats.Mean(r.BareStepMs), bareP99 = BenchStats.Percentile(r.BareStepMs, 99);
        // Above 1 the layer is slower: 1.2 ms against 1.0 ms gives 1.2. A bare mean of zero gives
        // 0 instead of a division by zero.
        double ratio = bareMean > 0 ? layerMean / bareMean : 0;
        string Rounds(double[] means) => string.Join(", ", means.Select(m => BenchStats.F(m, 3)));

        // The projectile has a rigid body too but belongs to no ragdoll, hence the one taken off.
        // The ragdolls make 50 * 11 = 550 bodies and, with no joint on the pelvis, 50 * 10 = 500
        // joints.
        output.WriteLine($"physics benchmark: {r.Ragdolls} ragdolls ({r.Bodies - 1} bodies, {r.Joints} ball-socket joints with cone and twist limits) dropped from 2 m onto a floor,");
        output.WriteLine($"  and a kinematic projectile moved one point of a {PhysicsBenchmark.PathPoints}-point path per step through {r.TriggerVolumes} trigger volumes;");
        output.WriteLine($"  {r.Steps} fixed steps from the drop, best of {r.LayerRoundMeans.Length} rounds; solve mode: {r.SolveMode}");
        output.WriteLine($"  engine layer   mean {BenchStats.F(layerMean, 3)} ms   p99 {BenchStats.F(layerP99, 3)} ms   (round means {Rounds(r.LayerRoundMeans)})");
        output.WriteLine($"  bare Jitter2   mean {BenchStats.F(bareMean, 3)} ms   p99 {BenchStats.F(bareP99, 3)} ms   (round means {Rounds(r.BareRoundMeans)})");
        output.WriteLine($"  ratio          {BenchStats.F(ratio, 3)}   (goal: at most 1.2)");
        output.WriteLine($"  projectile trigger test   {BenchStats.F(r.ProjectileTriggerMicros, 2)} µs per step   (goal: at most 3)");
        // The 26 is typed in, so it must be changed along with the arguments of MakeSphere in
        // LayerBenchScene.
        output.WriteLine($"  the same, hull projectile {BenchStats.F(r.MeshProjectileTriggerMicros, 2)} µs per step (a convex hull of 26 points: Jitter's general sweep)");
        output.WriteLine($"  whole trigger pass        {BenchStats.F(r.TriggerPassMicros, 2)} µs per step (every awake collider)");
        // The crossings are computed from the path's geometry alone, which makes them an
        // independent check on the entries the engine reported.
        output.WriteLine($"  trigger entries           {r.TriggerEntries} for {r.WallCrossings} crossings of the swept path");
        output.WriteLine($"  allocated per step        layer {BenchStats.F(r.LayerAllocBytesPerStep, 1)} bytes, bare {BenchStats.F(r.BareAllocBytesPerStep, 1)} bytes (second half of the run)");
        // Doubled braces print as single ones. The invariant culture keeps the reader's locale out
        // of the JSON.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"physics\",\"layer_mean_ms\":{BenchStats.F(layerMean)},\"bare_mean_ms\":{BenchStats.F(bareMean)},\"ratio\":{BenchStats.F(ratio)},\"trigger_us_per_step\":{BenchStats.F(r.ProjectileTriggerMicros)},\"layer_alloc_bytes_per_step\":{BenchStats.F(r.LayerAllocBytesPerStep, 1)},\"bare_alloc_bytes_per_step\":{BenchStats.F(r.BareAllocBytesPerStep, 1)},\"layer_p99_ms\":{BenchStats.F(layerP99)},\"bare_p99_ms\":{BenchStats.F(bareP99)},\"solve_mode\":\"{r.SolveMode}\"}}"));
        return 0;
    }
}
