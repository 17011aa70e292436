using Arcstar.Platform.Rendering;

namespace Arcstar.Galleries;

/// <summary>For showcases: bends the line renderer of its object like an aim path, a cubic curve whose middle sweeps side to side.</summary>
public sealed class AimLine : Behaviour
{
    private LineRenderer? _line;

    public Vec3 End { get; set; } = new(0, 0, 8);
    public float Bend { get; set; } = 3f;
    public int Points { get; set; } = 40;
    public float Speed { get; set; } = 0.5f;

    protected override void OnStart()
    {
        _line = GetComponent<LineRenderer>();
        if (_line is not null) _line.PositionCount = Points;
    }

    protected override void OnUpdate()
    {
        if (_line is null) return;
        float lat = MathF.Sin(Time.GameTime * Speed * MathF.PI * 2) * Bend;
        Vec3 p0 = Vec3.Zero, p1 = new(lat, 0, End.Z * 0.33f), p2 = new(lat, 0, End.Z * 0.66f), p3 = End;
        for (int i = 0; i < Points; i++)
        {
            float t = (float)i / (Points - 1), u = 1 - t;
            _line.SetPosition(i, u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3);
        }
    }
}
