using Arcstar.Platform.Physics;

namespace Arcstar.Game;

/// <summary>
/// The visible surface of a water volume: it stays on the top of the volume's box as the surface sinks and rises,
/// and rolls a little so that the water reads as moving.
/// </summary>
public sealed class WaterSurface : Behaviour
{
    /// <summary>The volume whose box top the surface follows; the surface is a child of the volume's object.</summary>
    public BoxCollider? Volume;

    /// <summary>The roll: degrees of tilt and the seconds of one sway.</summary>
    public float RollDegrees = 1.5f;
    public float RollSeconds = 3f;

    protected override void OnUpdate()
    {
        if (!Volume.Exists()) return;
        float top = Volume.Center.Y + Volume.Size.Y / 2;
        Vec3 local = Transform.LocalPosition;
        Transform.LocalPosition = local with { Y = top };
        float phase = Time.GameTime / RollSeconds * MathF.Tau;
        Transform.LocalEulerAngles = new Vec3(MathF.Sin(phase) * RollDegrees, 0, MathF.Cos(phase * 0.7f) * RollDegrees);
    }
}
