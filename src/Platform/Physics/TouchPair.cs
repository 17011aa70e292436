namespace Arcstar.Platform.Physics;

/// <summary>Two colliders touching, at least one of them a trigger; <see cref="A"/> was registered first.</summary>
internal sealed class TouchPair(Collider a, Collider b)
{
    public readonly Collider A = a;
    public readonly Collider B = b;
    public readonly int IdA = a.PhysicsId;
    public readonly int IdB = b.PhysicsId;
    public int SeenStamp;
    public bool IsNew = true;

    /// <summary>Where along this step's motion the pair was first met: 0 at the start, 1 at the end.</summary>
    public float At;

    public long Key => PhysicsWorld.PairKey(IdA, IdB);
}

/// <summary>A physics callback waiting to be delivered to both colliders' objects.</summary>
internal readonly record struct PhysicsEvent(Collider A, int IdA, Collider B, int IdB, float At)
{
    public bool Valid => A.PhysicsId == IdA && B.PhysicsId == IdB;
}
