using Arcstar.Platform.Physics;

namespace Arcstar.Bench.Physics;

/// <summary>The benchmark's projectile: one point of its path per fixed step, counting the trigger volumes it enters.</summary>
internal sealed class BenchProjectile : Behaviour
{
    public int Moves { get; private set; }
    public int Entries { get; private set; }

    protected internal override void OnFixedStep() => Transform.Position = PhysicsBenchmark.PathPoint(++Moves);

    protected internal override void OnTriggerEnter(Collider other) => Entries++;
}
