namespace Arcstar.Platform.Rendering;

/// <summary>
/// A ribbon behind a moving object: it records where the object has been (a point whenever it has moved
/// <see cref="MinVertexDistance"/>) and draws a camera-facing band through those points, each fading out
/// <see cref="Lifetime"/> seconds after it was laid. Width and colour run from the head (<see cref="StartWidth"/>, the first
/// of <see cref="Colors"/>) to the tail. Width is in world units and does not follow the object's scale.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private const int MaxPoints = 512;

    private readonly Vec3[] _points = new Vec3[MaxPoints];
    private readonly float[] _times = new float[MaxPoints];
    private int _head;   // index of the newest point
    private int _count;
    private Vec3 _live;
    private bool _hasLive;

    public TrailRenderer() => CastShadows = false;

    /// <summary>Seconds a point of the trail lasts.</summary>
    public float Lifetime { get; set; } = 0.5f;

    public float MinVertexDistance { get; set; } = 0.1f;

    public float StartWidth { get; set; } = 0.3f;
    public float EndWidth { get; set; }
    public float WidthMultiplier { get; set; } = 1f;

    /// <summary>Colours from the head to the tail, evenly spaced (alpha included).</summary>
    public Rgba[] Colors { get; set; } = [Rgba.White, Rgba.White.WithAlpha(0)];

    public ParticleSprite Sprite { get; set; } = ParticleSprite.RibbonSoft;

    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    /// <summary>Whether new points are laid; existing ones still fade when off.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>A jump farther than this in one frame starts the trail afresh instead of drawing a streak.</summary>
    public float BreakDistance { get; set; } = 8f;

    public int PointCount => _count;

    public void Clear()
    {
        _count = 0;
        _hasLive = false;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    /// <summary>Lays and ages points; the effects step calls it once a frame, after the behaviours have moved things.</summary>
    internal void Sample(float now)
    {
        // Drop points from the tail once they have lived their time.
        while (_count > 0 && now - _times[(_head - _count + 1 + MaxPoints) % MaxPoints] > Lifetime) _count--;
        Vec3 p = Transform.Position;
        if (_hasLive && Vec3.Distance(p, _live) > BreakDistance) _count = 0;
        _live = p;
        _hasLive = true;
        if (!Emitting) return;
        if (_count == 0 || Vec3.Distance(_points[_head], p) >= MinVertexDistance)
        {
            _head = (_head + 1) % MaxPoints;
            _points[_head] = p;
            _times[_head] = now;
            _count = Math.Min(_count + 1, MaxPoints);
        }
    }

    /// <summary>The point <paramref name="age"/> places back from the newest (0), with the time it was laid.</summary>
    public (Vec3 Position, float Time) PointAt(int age)
    {
        if ((uint)age >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(age));
        int i = (_head - age + MaxPoints) % MaxPoints;
        return (_points[i], _times[i]);
    }

    public Rgba ColorAt(float t)
    {
        Rgba[] c = Colors;
        if (c.Length == 0) return Rgba.White;
        if (c.Length == 1) return c[0];
        float f = Math.Clamp(t, 0, 1) * (c.Length - 1);
        int i = Math.Min((int)f, c.Length - 2);
        return Rgba.Lerp(c[i], c[i + 1], f - i);
    }

    /// <summary>Writes the ribbon from the object's current position back to the oldest point, as seen from <paramref name="view"/>.</summary>
    public int BuildGeometry(in DrawView view, DynamicMesh into, float now)
    {
        if (!_hasLive || _count == 0) return 0;
        bool liveIsNew = Vec3.DistanceSquared(_live, _points[_head]) > 1e-8f;
        int n = _count + (liveIsNew ? 1 : 0);
        if (n < 2 || !into.Reserve(n * 2, (n - 1) * 6)) return 0;
        (Vec2 uvMin, Vec2 uvMax) = SpriteAtlas.UvOf(Sprite);
        int first = into.VertexCount;
        for (int k = 0; k < n; k++)
        {
            Vec3 p = Point(k, liveIsNew, now, out float born);
            Vec3 prev = Point(Math.Max(0, k - 1), liveIsNew, now, out _);
            Vec3 next = Point(Math.Min(n - 1, k + 1), liveIsNew, now, out _);
            float t = Lifetime > 0 ? Math.Clamp((now - born) / Lifetime, 0, 1) : 1;
            float width = MathX.Lerp(StartWidth, EndWidth, t) * WidthMultiplier;
            Vec3 side = LineRenderer.Side(prev - next, view.Position - p, view.Up) * (width * 0.5f);
            uint c = DynamicVertex.Pack(ColorAt(t));
            float u = MathX.Lerp(uvMin.X, uvMax.X, t);
            into.AddVertex(p - side, new Vec2(u, uvMin.Y), c);
            into.AddVertex(p + side, new Vec2(u, uvMax.Y), c);
        }
        for (int k = 0; k + 1 < n; k++)
        {
            int a = first + k * 2;
            into.AddTriangle(a, a + 2, a + 1);
            into.AddTriangle(a + 1, a + 2, a + 3);
        }
        return n * 2;
    }

    // Point k of the drawn ribbon: the live position first when it is not yet a laid point.
    private Vec3 Point(int k, bool liveIsNew, float now, out float born)
    {
        if (liveIsNew)
        {
            if (k == 0)
            {
                born = now;
                return _live;
            }
            k--;
        }
        int i = (_head - k + MaxPoints) % MaxPoints;
        born = _times[i];
        return _points[i];
    }
}
