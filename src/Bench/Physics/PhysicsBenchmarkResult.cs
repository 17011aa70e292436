namespace Arcstar.Bench.Physics;

/// <summary>The figures of one run of <see cref="PhysicsBenchmark"/>.</summary>
public sealed class PhysicsBenchmarkResult
{
    /// <summary>Milliseconds of each fixed step through the engine layer (whole engine frames of one fixed step), best round.</summary>
    public required double[] LayerStepMs { get; init; }

    /// <summary>Milliseconds of each step of the same bodies and joints in bare Jitter2, best round.</summary>
    public required double[] BareStepMs { get; init; }

    /// <summary>The mean of every round, layer and bare, in the order they ran.</summary>
    public required double[] LayerRoundMeans { get; init; }

    public required double[] BareRoundMeans { get; init; }

    /// <summary>Microseconds per step spent in the projectile's swept trigger test (tree queries and narrow phase).</summary>
    public required double ProjectileTriggerMicros { get; init; }

    /// <summary>The same with a convex-hull projectile, which takes Jitter's general sweep instead of the sphere's exact test.</summary>
    public required double MeshProjectileTriggerMicros { get; init; }

    /// <summary>Microseconds per step of the whole trigger pass (every awake collider tested, pairs sorted).</summary>
    public required double TriggerPassMicros { get; init; }

    /// <summary>Bytes allocated per step in the second half of the run.</summary>
    public required double LayerAllocBytesPerStep { get; init; }

    public required double BareAllocBytesPerStep { get; init; }

    public required string SolveMode { get; init; }
    public required int Steps { get; init; }
    public required int Ragdolls { get; init; }
    public required int Bodies { get; init; }
    public required int Joints { get; init; }
    public required int TriggerVolumes { get; init; }

    /// <summary>Trigger entries the projectile received in the best layer round, and the wall crossings its path makes.</summary>
    public required int TriggerEntries { get; init; }

    public required int WallCrossings { get; init; }
}
