using Arcstar.Platform.Physics;

namespace Arcstar.Game;

/// <summary>
/// A falling log (capsule trigger) or box (box trigger) that kills the enemies it lands on while it comes down; once
/// below 1.5 in height its trigger is gone and it harms no one.
/// </summary>
public sealed class WoodenProp : Behaviour
{
    private const float DownHeight = 1.5f;

    /// <summary>The damaging trigger volume: a capsule on a log, a box on a box.</summary>
    public Collider? Trigger;

    private bool _down;

    public bool IsDown => _down;

    protected override void OnTriggerEnter(Collider other)
    {
        SceneObject hit = other.Object;
        if (!hit.CompareTag(SceneNames.StopFlyTag) || !hit.Name.Contains(SceneNames.EnemyPart, StringComparison.Ordinal)) return;
        hit.GetComponent<Enemy>()?.AddDamage(hit.Transform.Position - Transform.Position, 1, ShurikenKind.Standard, false);
    }

    protected override void OnUpdate()
    {
        if (_down || Transform.Position.Y >= DownHeight) return;
        _down = true;
        Scene.Destroy(Trigger);
    }
}
