namespace Arcstar.Game;

/// <summary>
/// The coins of a level: the stored balance, and the coins earned in the running level, which are banked only when a
/// won level's reward is claimed (a lost or restarted level banks nothing).
/// </summary>
public sealed class CoinPurse
{
    public const int StartingLevelCoins = 100;

    private readonly GameController _level;

    internal CoinPurse(GameController level) => _level = level;

    /// <summary>The balance; never negative.</summary>
    public int Balance => _level.Progress.Money;

    /// <summary>The coins earned in this level: 100 to begin with, plus what the shuriken and money boxes collect.</summary>
    public int Earned { get; private set; } = StartingLevelCoins;

    /// <summary>Adds to the coins earned in this level; no save.</summary>
    public void AddLevelCoins(int coins) => Earned = SaveCounters.Add(Earned, coins);

    /// <summary>The multiplied reward: × 5 on a bonus level, × 3 on any other.</summary>
    public void MultiplyLevelCoins() => Earned = SaveCounters.Multiply(Earned, _level.BonusLevel ? 5 : 3);

    /// <summary>Banks the level's coins. The coin display is not refreshed here.</summary>
    public void BankLevelCoins()
    {
        _level.Progress.Money = SaveCounters.Add(_level.Progress.Money, Earned);
        _level.SaveGame();
    }

    /// <summary>Spends coins; the balance stops at 0.</summary>
    public void Spend(int coins)
    {
        _level.Progress.Money = Math.Max(0, SaveCounters.Subtract(_level.Progress.Money, coins));
        _level.SaveGame();
        _level.Ui?.AnimateCoins();
    }

    /// <summary>Coins given straight to the balance (the free-coins reward).</summary>
    public void Gift(int coins)
    {
        _level.Progress.Money = SaveCounters.Add(_level.Progress.Money, coins);
        _level.SaveGame();
        _level.Ui?.AnimateCoins();
    }
}
