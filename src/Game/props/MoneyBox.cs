using Arcstar.Platform.Content;

namespace Arcstar.Game;

/// <summary>
/// A money box: it breaks like a <see cref="Breakable"/> and spills a group of coins, each of which pays when it
/// reaches the group's "endpoint" (<see cref="FlyingCoin"/>). The box itself pays nothing.
/// </summary>
public sealed class MoneyBox : Breakable
{
    /// <summary>The coins spilled: each carries a <see cref="FlyingCoin"/>, and the group holds an "endpoint".</summary>
    public Template? Coins;

    protected override float PiecesLift => 0.5f;

    protected override void OnStart()
    {
        base.OnStart();
        PutBy(Coins);
    }

    protected override void OnBroken()
    {
        if (Coins is not null)
            Scene.Instantiate(Coins, Transform.Position, Transform.Rotation, Transform.Parent);
    }
}
