namespace Arcstar.Platform.Rendering;

/// <summary>How a line's texture runs along it.</summary>
public enum LineStyle
{
    /// <summary>A soft-edged band stretched over the whole line.</summary>
    Solid,
    /// <summary>Dashes that repeat every <see cref="LineRenderer.DashLength"/> world units (an aim path).</summary>
    Dashed,
}

/// <summary>
/// A band through a list of points, always turned to face the camera, its width and colour running from the start
/// values to the end values along its length. Points are in the object's local space unless <see cref="UseWorldSpace"/>.
/// Lines cast no shadow.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vec3[] _positions = [];
    private int _count;

    public LineRenderer() => CastShadows = false;

    /// <summary>Number of points; growing it adds points at the origin, shrinking it drops the last ones.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            int n = Math.Max(0, value);
            if (n > _positions.Length) Array.Resize(ref _positions, Math.Max(n, _positions.Length * 2));
            for (int i = _count; i < n; i++) _positions[i] = Vec3.Zero;
            _count = n;
        }
    }

    public bool UseWorldSpace { get; set; }

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public float WidthMultiplier { get; set; } = 1f;

    public Rgba StartColor { get; set; } = Rgba.White;
    public Rgba EndColor { get; set; } = Rgba.White;

    public LineStyle Style { get; set; } = LineStyle.Solid;

    /// <summary>World length of one dash and its gap, for <see cref="LineStyle.Dashed"/>.</summary>
    public float DashLength { get; set; } = 0.5f;

    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    public void SetPosition(int index, Vec3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"The line has {_count} points.");
        _positions[index] = position;
    }

    public Vec3 GetPosition(int index) =>
        (uint)index < (uint)_count ? _positions[index] : throw new ArgumentOutOfRangeException(nameof(index), $"The line has {_count} points.");

    /// <summary>Sets the point count and every point.</summary>
    public void SetPositions(ReadOnlySpan<Vec3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>The width the line has at fraction <paramref name="t"/> (0 to 1) of its length.</summary>
    public float WidthAt(float t) => MathX.Lerp(StartWidth, EndWidth, t) * WidthMultiplier;

    public Rgba ColorAt(float t) => Rgba.Lerp(StartColor, EndColor, t);

    /// <summary>
    /// Writes the band as seen from <paramref name="view"/>: two vertices per point, left and right of the line, with
    /// the width and colour of that point's fraction of the length. Returns the vertices added.
    /// </summary>
    public int BuildGeometry(in DrawView view, DynamicMesh into)
    {
        if (_count < 2 || !into.Reserve(_count * 2, (_count - 1) * 6)) return 0;
        Matrix4x4 toWorld = UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorld;
        float total = 0;
        for (int i = 1; i < _count; i++) total += Vec3.Distance(_positions[i - 1], _positions[i]);
        (Vec2 uvMin, Vec2 uvMax) = SpriteAtlas.UvOf(ParticleSprite.RibbonSoft);
        int first = into.VertexCount;
        float along = 0;
        for (int i = 0; i < _count; i++)
        {
            if (i > 0) along += Vec3.Distance(_positions[i - 1], _positions[i]);
            float t = total > 0 ? along / total : (float)i / (_count - 1);
            Vec3 p = Vec3.Transform(_positions[i], toWorld);
            Vec3 prev = Vec3.Transform(_positions[Math.Max(0, i - 1)], toWorld);
            Vec3 next = Vec3.Transform(_positions[Math.Min(_count - 1, i + 1)], toWorld);
            Vec3 side = Side(next - prev, view.Position - p, view.Up) * (WidthAt(t) * 0.5f);
            uint c = DynamicVertex.Pack(ColorAt(t));
            float u = Style == LineStyle.Dashed ? along / MathF.Max(DashLength, 1e-4f) : MathX.Lerp(uvMin.X, uvMax.X, t);
            float v0 = Style == LineStyle.Dashed ? 0 : uvMin.Y, v1 = Style == LineStyle.Dashed ? 1 : uvMax.Y;
            into.AddVertex(p - side, new Vec2(u, v0), c);
            into.AddVertex(p + side, new Vec2(u, v1), c);
        }
        for (int i = 0; i + 1 < _count; i++)
        {
            int a = first + i * 2;
            into.AddTriangle(a, a + 2, a + 1);
            into.AddTriangle(a + 1, a + 2, a + 3);
        }
        return _count * 2;
    }

    /// <summary>The unit vector across a band running along <paramref name="tangent"/>, facing the viewer.</summary>
    internal static Vec3 Side(Vec3 tangent, Vec3 toViewer, Vec3 fallbackUp)
    {
        if (tangent.LengthSquared() < 1e-12f) tangent = Vec3.UnitZ;
        Vec3 s = Vec3.Cross(tangent, toViewer);
        if (s.LengthSquared() < 1e-12f) s = Vec3.Cross(tangent, fallbackUp);
        if (s.LengthSquared() < 1e-12f) s = Vec3.Cross(tangent, Vec3.UnitX);
        return Vec3.Normalize(s);
    }
}
