namespace Arcstar.Galleries;

/// <summary>For showcases: floats its object up, like a damage number, and starts again from where it began.</summary>
public sealed class Riser : Behaviour
{
    private Vec3 _start;

    public float Height { get; set; } = 1.2f;
    public float Period { get; set; } = 2f;

    protected override void OnStart() => _start = Transform.LocalPosition;

    protected override void OnUpdate()
    {
        float t = Time.GameTime % Period / Period;
        Transform.LocalPosition = _start + new Vec3(0, t * Height, 0);
    }
}
