namespace Arcstar.Game;

/// <summary>The kind of thrown projectile. The hero always throws <see cref="standart"/>; nothing depends on the kind.</summary>
public enum MolotType
{
    standart = 0,
    threeMolots = 1,
    strike = 2,
    boom = 3,
    ship = 4,
}
