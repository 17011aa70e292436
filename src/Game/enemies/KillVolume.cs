using Arcstar.Platform.Physics;

namespace Arcstar.Game;

/// <summary>
/// A trigger volume that hits every enemy and the boss entering it. Enemies are known by their name holding "enemy"
/// (tag "StopFly"), the boss by "boss" or by body parts tagged "boss"; the boss's one-second cool-down lets only the
/// first of several colliders count.
/// </summary>
public sealed class KillVolume : Behaviour
{
    public const string BossPartTag = "boss";

    private RigidBody? _body;

    /// <summary>The volume's own body, if it has one; nothing depends on it.</summary>
    public RigidBody? Body => _body;

    protected override void OnStart() => _body = GetComponent<RigidBody>();

    protected override void OnTriggerEnter(Collider other)
    {
        SceneObject hit = other.Object;
        if (hit.CompareTag(SceneNames.StopFlyTag))
        {
            if (hit.Name.Contains(SceneNames.EnemyPart, StringComparison.Ordinal))
                hit.GetComponent<Enemy>()?.AddDamage(hit.Transform.Position - Transform.Position, 1, ShurikenKind.Standard, false);
            else if (hit.Name.Contains(SceneNames.BossPart, StringComparison.Ordinal))
                hit.GetComponent<Boss>()?.AddDamage(Vec3.Zero, 1, ShurikenKind.Standard, false, 0);
        }
        if (hit.CompareTag(BossPartTag))
            hit.GetComponentInParent<Boss>()?.AddDamage(Vec3.Zero, 1, ShurikenKind.Standard, false, 0);
    }
}
