namespace Arcstar.Game;

/// <summary>A damage number ("prebaf/UI/textDamage"): it rises a little every frame and is gone after 2 s.</summary>
public sealed class DamageNumber : Behaviour
{
    public const float Lifetime = 2f;

    /// <summary>The rise is per frame, not per second, so a faster frame rate lifts the number higher.</summary>
    public const float RisePerFrame = 0.01f;

    protected override void OnStart() => Scene.Destroy(Object, Lifetime);

    protected override void OnUpdate() => Transform.Position += new Vec3(0, RisePerFrame, 0);
}
