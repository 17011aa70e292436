namespace Arcstar.Platform.Physics;

/// <summary>Two colliders touching, at least one of them a trigger; <see cref="A"/> was registered first. Pooled by the world.</summary>
internal sealed class TouchPair
{
    public Collider A = null!;
    public Collider B = null!;
    public int IdA;
    public int IdB;
    public int SeenStamp;
    public bool IsNew;

    /// <summary>Where along this step's motion the pair was first met: 0 at the start, 1 at the end.</summary>
    public float At;

    public long Key => PhysicsWorld.PairKey(IdA, IdB);

    public TouchPair Set(Collider a, Collider b)
    {
        (A, B) = a.PhysicsId < b.PhysicsId ? (a, b) : (b, a);
        IdA = A.PhysicsId;
        IdB = B.PhysicsId;
        IsNew = true;
        SeenStamp = 0;
        At = 1;
        return this;
    }

    public void Clear() => A = B = null!;
}

/// <summary>A physics callback waiting to be delivered to both colliders' objects.</summary>
internal readonly record struct PhysicsEvent(Collider A, int IdA, Collider B, int IdB, float At)
{
    public bool Valid => A.PhysicsId == IdA && B.PhysicsId == IdB;
}
