namespace Arcstar.Platform.Timing;

/// <summary>
/// The engine's one source of random numbers (PCG32): the same seed gives the same sequence on every machine.
/// </summary>
public sealed class Rng
{
    private const ulong Multiplier = 6364136223846793005UL;
    private ulong _state;
    private readonly ulong _increment;

    public Rng(ulong seed, ulong stream = 0xda3e39cb94b95bdbUL)
    {
        Seed = seed;
        _increment = (stream << 1) | 1UL;
        _state = 0;
        NextUInt();
        _state += seed;
        NextUInt();
    }

    public ulong Seed { get; }

    public uint NextUInt()
    {
        ulong old = _state;
        _state = old * Multiplier + _increment;
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << ((-rot) & 31));
    }

    /// <summary>A uniform integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        // Rejection sampling keeps the choice unbiased.
        ulong limit = uint.MaxValue - (((ulong)uint.MaxValue + 1) % span);
        uint r;
        do r = NextUInt(); while (r > limit);
        return (int)(min + (long)(r % span));
    }

    /// <summary>A uniform float in [0, 1).</summary>
    public float Value => (NextUInt() >> 8) * (1f / (1 << 24));

    /// <summary>A uniform float between min and max.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A uniform point inside the unit sphere.</summary>
    public Vec3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vec3(Value * 2 - 1, Value * 2 - 1, Value * 2 - 1);
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    public Vec2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vec2(Value * 2 - 1, Value * 2 - 1);
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    public Vec3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                Vec3 p = InsideUnitSphere;
                float l = p.Length();
                if (l > 1e-4f) return p / l;
            }
        }
    }
}
