namespace Arcstar.Galleries;

/// <summary>Turns its object steadily about an axis, and bobs it up and down if asked.</summary>
public sealed class Spinner : Behaviour
{
    public Vec3 DegreesPerSecond { get; set; } = new(0, 90, 0);

    public float BobHeight { get; set; }

    public float BobSpeed { get; set; } = 2f;

    private Vec3 _rest;

    protected override void OnStart() => _rest = Transform.LocalPosition;

    protected override void OnUpdate()
    {
        Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
        if (BobHeight != 0)
            Transform.LocalPosition = _rest + new Vec3(0, MathF.Sin(Time.GameTime * BobSpeed) * BobHeight, 0);
    }
}
