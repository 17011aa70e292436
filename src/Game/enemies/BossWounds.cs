using Arcstar.Platform.Physics;
using Arcstar.Platform.Rendering;

namespace Arcstar.Game;

/// <summary>
/// Shows the boss's hurt: at every hit it takes, the next armour plate breaks off and falls, and the figure's tint
/// darkens towards <see cref="HurtTint"/>, so that the fight reads at a glance besides the health bar.
/// </summary>
public sealed class BossWounds : Behaviour
{
    private const float PlateKickOut = 1.5f;
    private const float PlateKickUp = 1f;

    /// <summary>Shed in order, one at each hit.</summary>
    public SceneObject?[] Plates = [];

    /// <summary>The tint of a boss at its last breath; full health shows the skin as it is.</summary>
    public Rgba HurtTint = new(1f, 0.55f, 0.5f);

    /// <summary>How far from the figure's axis a plate starts its fall: beyond the capsule that takes the hits.</summary>
    public float ShedRadius = 1.4f;

    /// <summary>The highest a plate starts its fall, above the figure's feet.</summary>
    public float ShedHeight = 0.8f;

    private Boss? _boss;
    private SkinnedMeshRenderer? _skin;
    private int _shed;
    private int _lastHealth;

    protected override void OnStart()
    {
        _boss = GetComponent<Boss>();
        _skin = GetComponent<SkinnedMeshRenderer>();
        _lastHealth = _boss?.MaxHealth ?? 0;
    }

    protected override void OnUpdate()
    {
        if (_boss is null || _boss.Health >= _lastHealth) return;
        _lastHealth = _boss.Health;
        if (_shed < Plates.Length) Shed(Plates[_shed++]);
        if (_skin is not null && _boss.MaxHealth > 0)
        {
            float hurt = 1f - (float)_boss.Health / _boss.MaxHealth;
            _skin.Color = Rgba.Lerp(Rgba.White, HurtTint, hurt);
        }
    }

    /// <summary>
    /// The plate leaves the figure for the world and falls, pushed outwards. It starts beside the figure and low,
    /// out of the capsule and below the swinging arms: the figure's bodies would otherwise fling it far away.
    /// </summary>
    private void Shed(SceneObject? plate)
    {
        if (!plate.Exists()) return;
        Vec3 away = plate.Transform.Position - Transform.Position;
        away.Y = 0;
        away = away.LengthSquared() > 1e-6f ? Vec3.Normalize(away) : Transform.Forward;
        plate.Transform.SetParent(Transform.Parent);
        Vec3 at = plate.Transform.Position;
        plate.Transform.Position = new Vec3(Transform.Position.X, Math.Min(at.Y, Transform.Position.Y + ShedHeight), Transform.Position.Z) + away * ShedRadius;
        if (plate.GetComponent<RigidBody>() is not { } body) return;
        body.SetKinematic(false, keepVelocity: false);
        body.AddForce(away * PlateKickOut + Vec3.UnitY * PlateKickUp, ForceMode.VelocityChange);
        body.AddTorque(new Vec3(4, 0, 3), ForceMode.VelocityChange);
    }
}
