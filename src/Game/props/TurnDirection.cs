namespace Arcstar.Game;

/// <summary>The sense in which a <see cref="TwistingPlatform"/> turns; stored as a number in content.</summary>
public enum TurnDirection
{
    Right = 0,
    Left = 1,
}
