namespace Arcstar.Game;

/// <summary>
/// What the advert layer grants. It never acts on the game itself: it sets a flag here, and the level applies it in
/// its next frame, so a reward granted while the video is still on screen takes effect in the first frame after.
/// </summary>
public sealed class RewardFlags
{
    public const int FreeCoins = 300;
    private const float AfterAdvert = 1f;

    private readonly GameController _level;
    private bool _skipStage;
    private bool _freeCoins;
    private bool _secondChance;
    private bool _secondChanceDeclined;
    private bool _coinsMultiplied;

    internal RewardFlags(GameController level) => _level = level;

    /// <summary>The second-chance video is on screen; it holds back the automatic restart.</summary>
    public bool SecondChanceOnScreen { get; private set; }

    /// <summary>Set by the advert layer when it grants free coins, cleared when the shop window closes.</summary>
    public bool FreeCoinsShown { get; set; }

    public void GrantStageSkip() => _skipStage = true;

    public void GrantFreeCoins() => _freeCoins = true;

    public void GrantSecondChance() => _secondChance = true;

    public void SecondChanceShown() => SecondChanceOnScreen = true;

    public void DeclineSecondChance() => _secondChanceDeclined = true;

    /// <summary>The level's coins are multiplied at once; the win screen shows it in the next frame.</summary>
    public void GrantCoinMultiplier()
    {
        _coinsMultiplied = true;
        _level.Coins.MultiplyLevelCoins();
    }

    internal void Apply()
    {
        if (_skipStage)
        {
            _skipStage = false;
            if (_level.BossLevel)
            {
                _level.Outcome.BossDefeated();
            }
            else
            {
                _level.Hero?.SetReady(false);
                _level.StartRoutine(After(_level.Flow.WinStage));
            }
        }
        if (_freeCoins)
        {
            _freeCoins = false;
            _level.StartRoutine(After(() => _level.Coins.Gift(FreeCoins)));
        }
        if (_secondChance)
        {
            _secondChance = false;
            _level.Ui?.SecondChanceWindow?.SetActive(false);
            _level.StartRoutine(After(ReplayLostStage));
        }
        else if (_secondChanceDeclined)
        {
            _secondChanceDeclined = false;
            SecondChanceOnScreen = false;
            _level.StartRoutine(After(_level.Levels.Restart));
        }
        if (_coinsMultiplied)
        {
            _coinsMultiplied = false;
            _level.Ui?.ShowMultipliedCoins();
        }
    }

    /// <summary>The reloaded level begins at the stage that was lost.</summary>
    private void ReplayLostStage()
    {
        _level.Progress.ResumeStage = _level.Stage;
        _level.SaveGame();
        _level.Levels.Restart();
    }

    private static IEnumerator<Wait> After(Action reward)
    {
        yield return Wait.Seconds(AfterAdvert);
        reward();
    }
}
