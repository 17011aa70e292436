namespace Arcstar.Game;

/// <summary>The kind of thrown projectile. The hero always throws <see cref="Standard"/>; nothing depends on the kind.</summary>
public enum ShurikenKind
{
    Standard = 0,
    ThreeShurikens = 1,
    Strike = 2,
    Boom = 3,
    Ship = 4,
}
