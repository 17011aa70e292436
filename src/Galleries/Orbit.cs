namespace Arcstar.Galleries;

/// <summary>For showcases: moves its object round an ellipse about where it started, bobbing, and spins it.</summary>
public sealed class Orbit : Behaviour
{
    private Vec3 _center;

    public Vec2 Radius { get; set; } = new(1.2f, 0.6f);
    /// <summary>Turns per second.</summary>
    public float Speed { get; set; } = 0.4f;
    public float Phase { get; set; }
    public float Bob { get; set; } = 0.3f;
    /// <summary>Degrees per second about the object's own y.</summary>
    public float Spin { get; set; } = 720f;

    protected override void OnStart() => _center = Transform.LocalPosition;

    protected override void OnUpdate()
    {
        float a = (Time.GameTime * Speed + Phase) * MathF.PI * 2;
        Transform.LocalPosition = _center + new Vec3(MathF.Cos(a) * Radius.X, MathF.Sin(a * 2) * Bob, MathF.Sin(a) * Radius.Y);
        Transform.Rotate(new Vec3(0, Spin * Time.DeltaTime, 0));
    }
}
