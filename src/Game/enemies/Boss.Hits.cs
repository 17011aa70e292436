using Arcstar.Platform.Content;
using Arcstar.Platform.Effects;
using Arcstar.Platform.Navigation;
using Arcstar.Platform.Rendering;

namespace Arcstar.Game;

/// <summary>The boss's hits: a quarter of its health each, one a second at most, a damage number each, and its death.</summary>
public sealed partial class Boss
{
    public const string DamageNumberTemplate = "prebaf/UI/textDamage";
    private const float HitCoolDown = 1f;
    private const float RemoveAfterDeath = 8f;
    private const int HealthLimit = 1000;
    private static readonly Vec3 DamageNumberOffset = new(0, 5, -2);

    /// <summary>Full health; each accepted hit takes a quarter of it (integer division).</summary>
    public int MaxHealth = 100;

    /// <summary>What a hit takes off the shuriken's power, with and without the shield.</summary>
    public int ShurikenPowerLoss = 1;
    public int ShieldPowerLoss;

    [DesignerValue] private ParticleEffect? HitEffect { get; set; }

    private int _health = 4;
    private bool _isDead;
    private bool _coolingDown;

    public bool IsDead => _isDead;

    public int Health => _health;

    /// <summary>
    /// A hit on the boss. The arguments change nothing: every accepted hit takes a quarter of the boss's health. A hit
    /// within a second of the last accepted one is ignored and returns 0, and so is any hit once the boss is dead, so
    /// that a late blast cannot win the level a second time.
    /// </summary>
    public int AddDamage(Vec3 direction, float forceFactor, ShurikenKind kind, bool explosion, int damage)
    {
        if (_coolingDown || _isDead) return 0;
        _coolingDown = true;
        StartRoutine(EndCoolDown());
        _audio?.Play();
        HitEffect?.Play();
        int quarter = MaxHealth / 4;
        _health = Math.Clamp(_health - quarter, 0, HealthLimit);
        if (_health <= 0) Die();
        else Animator?.SetTrigger("damage");
        ShowDamageNumber(quarter);
        return ShurikenPowerLoss + ShieldPowerLoss;
    }

    private IEnumerator<Wait> EndCoolDown()
    {
        yield return Wait.Seconds(HitCoolDown);
        _coolingDown = false;
    }

    /// <summary>The boss falls as a ragdoll, drops its props, and the level is won.</summary>
    private void Die()
    {
        if (_healthBar.Exists()) Scene.Destroy(_healthBar.Object);
        FigureHits.DropProps(_controller, DropShield, DropSword);
        _isDead = true;
        GetComponent<RagdollController>()?.EnablePhysics(true);
        // A boss can die before its first frame (a blast at the level's start): look the parts up then.
        (_planner ?? GetComponent<PathPlanner>())?.Enabled = false;
        (_follower ?? GetComponent<TargetFollower>())?.Enabled = false;
        (_mover ?? GetComponent<PathMover>())?.Enabled = false;
        Scene.Destroy(Object, RemoveAfterDeath);
        _controller?.Outcome.BossDefeated();
    }

    /// <summary>The number rises from above the boss's head, under the boss's parent so that it stays where it was hit.</summary>
    private void ShowDamageNumber(int amount)
    {
        Template? template = Engine.Content.LoadTemplate(DamageNumberTemplate);
        if (template is null) return;
        SceneObject number = Scene.Instantiate(template, Transform.Position + DamageNumberOffset, Quat.Identity, Transform.Parent);
        number.GetComponentInChildren<WorldText>()?.Text = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
