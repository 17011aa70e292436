namespace Arcstar.Game;

/// <summary>
/// The boss of a boss level. It registers itself with the level's controller; its fight (walking a leg after every
/// throw, four hits, the health bar) is not part of this build yet, so it never walks and takes no damage.
/// </summary>
public sealed class Boss : Behaviour
{
    /// <summary>A walk has been ordered and not finished; the hero cannot aim meanwhile.</summary>
    public bool Walking { get; set; }

    protected override void OnCreate()
    {
        if (GameController.Of(Scene) is { } level) level.Boss = this;
    }

    /// <summary>Orders the next walk; without the boss's walk the hero may aim again at once.</summary>
    public void WalkNextLeg() => Walking = false;

    /// <summary>A hit on the boss; the boss takes no damage in this build and reports none.</summary>
    public int AddDamage(Vec3 direction, float forceFactor, ShurikenKind kind, bool explosion, int damage) => 0;
}
