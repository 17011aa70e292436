using Arcstar.Platform.Content;

namespace Arcstar.Game;

/// <summary>
/// A money box: it breaks like a <see cref="Breakable"/> and spills a group of coins, each of which pays when it
/// reaches the group's "endpoint" (<see cref="FlyingCoin"/>). The box itself pays nothing.
/// </summary>
public sealed class MoneyBox : Behaviour
{
    private const float PiecesLift = 0.5f;

    public Template? BrokenVersion;

    /// <summary>The coins spilled: each carries a <see cref="FlyingCoin"/>, and the group holds an "endpoint".</summary>
    public Template? Coins;

    public float Power = 100f;

    private bool _broken;

    public bool IsBroken => _broken;

    /// <summary>A blow from <paramref name="source"/>: a <paramref name="strength"/> of 0 or less keeps <see cref="Power"/>.</summary>
    public void Activate(Transform source, float strength)
    {
        if (_broken) return;
        if (strength > 0) Power = strength;
        _broken = true;
        Breakable.BreakInto(this, BrokenVersion, source, Power, PiecesLift);
        if (Coins is not null)
            Scene.Instantiate(Coins, Transform.Position, Transform.Rotation, Transform.Parent);
    }
}
