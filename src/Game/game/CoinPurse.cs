namespace Arcstar.Game;

/// <summary>
/// The coins of a level: the stored balance, and the coins earned in the running level, which are banked only when a
/// won level's reward is claimed (a lost or restarted level banks nothing). Every change of the balance is saved and
/// then reported as "coins_change" with the amount the balance moved by, so that the event log accounts for every coin.
/// </summary>
public sealed class CoinPurse
{
    public const int StartingLevelCoins = 100;

    public const string ChangeEvent = "coins_change";
    public const string AmountKey = "coins";
    public const string SourceKey = "source";
    public const string FromLevelReward = "level_reward", FromFreeCoins = "free_coins", FromSpend = "spend";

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
    public void BankLevelCoins() => Change(SaveCounters.Add(Balance, Earned), FromLevelReward);

    /// <summary>Spends coins; the balance stops at 0.</summary>
    public void Spend(int coins)
    {
        Change(Math.Max(0, SaveCounters.Subtract(Balance, coins)), FromSpend);
        _level.Ui?.AnimateCoins();
    }

    /// <summary>Coins given straight to the balance (the free-coins reward).</summary>
    public void Gift(int coins)
    {
        Change(SaveCounters.Add(Balance, coins), FromFreeCoins);
        _level.Ui?.AnimateCoins();
    }

    /// <summary>The amount is what the balance moved by, after it stopped at 0 or at the counters' limit.</summary>
    private void Change(int balance, string source)
    {
        int amount = balance - Balance;
        _level.Progress.Money = balance;
        _level.SaveGame();
        _level.Analytics.SendEvent(ChangeEvent, new Dictionary<string, object> { [AmountKey] = amount, [SourceKey] = source }, flush: true);
    }
}
