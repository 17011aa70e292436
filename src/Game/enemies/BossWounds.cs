using Arcstar.Platform.Physics;
using Arcstar.Platform.Rendering;

namespace Arcstar.Game;

/// <summary>
/// Shows the boss's hurt: at every hit it takes, the next armour plate breaks off and falls, and the figure's tint
/// darkens towards <see cref="HurtTint"/>, so that the fight reads at a glance besides the health bar.
/// </summary>
public sealed class BossWounds : Behaviour
{
    private static readonly Vec3 PlateKick = new(0, 2.5f, -1.5f);

    /// <summary>Shed in order, one at each hit.</summary>
    public SceneObject?[] Plates = [];

    /// <summary>The tint of a boss at its last breath; full health shows the skin as it is.</summary>
    public Rgba HurtTint = new(1f, 0.55f, 0.5f);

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

    /// <summary>The plate leaves the figure for the world and falls, pushed up and towards the hero.</summary>
    private void Shed(SceneObject? plate)
    {
        if (!plate.Exists()) return;
        plate.Transform.SetParent(Transform.Parent);
        if (plate.GetComponent<RigidBody>() is not { } body) return;
        body.SetKinematic(false, keepVelocity: false);
        body.AddForce(PlateKick + Transform.Right * (_shed % 2 == 0 ? 1.2f : -1.2f), ForceMode.VelocityChange);
        body.AddTorque(new Vec3(4, 0, 3), ForceMode.VelocityChange);
    }
}
