namespace Arcstar.Game;

/// <summary>The local axis about which a <see cref="TwistingPlatform"/> turns; stored as a number in content.</summary>
public enum TurnAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}
