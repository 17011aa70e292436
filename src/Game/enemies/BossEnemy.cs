namespace Arcstar.Game;

/// <summary>
/// The boss of a boss level. It registers itself with the level's controller; its fight (walking a leg after every
/// throw, four hits, the health bar) is not part of this build yet, so it never walks and takes no damage.
/// </summary>
public sealed class BossEnemy : Behaviour
{
    private bool _alreadyToGo;

    /// <summary>A walk has been ordered; the hero cannot aim meanwhile.</summary>
    public bool AlreadyToGo { get => _alreadyToGo; set => _alreadyToGo = value; }

    protected override void OnCreate()
    {
        if (GameController.Of(Scene) is { } gc) gc.boss = this;
    }

    /// <summary>Orders the next walk; without the boss's walk the hero may aim again at once.</summary>
    public void SetTriggerToGO() => _alreadyToGo = false;

    /// <summary>A hit on the boss; the boss takes no damage in this build and reports none.</summary>
    public int addDamage(Vec3 vec, float forceFactor, MolotType type, bool explos, int damage) => 0;
}
