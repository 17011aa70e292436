namespace Arcstar.Game;

/// <summary>What happens once a level is decided, the coin economy, and the reward flags the advert layer sets.</summary>
public sealed partial class GameController
{
    private const int StartingLevelCoins = 100;
    private const int FreeMoneyGift = 300;
    private const int RatingFromLevel = 13;

    private int _money;
    private int _tempMoney = StartingLevelCoins;
    private int _bonusSuriken = 3;
    private bool _skipLevel;
    private bool _freeMoneyGift;
    private bool _secondChange;
    private bool _secondChangeOpening;
    private bool _secondChangeCanceled;
    private bool _interstationStart;
    private bool _x5Money;
    private bool _isFreeMoneyShowerd;

    public int BonusSuriken => _bonusSuriken;

    // Reward flags: set by the advert layer, applied in the next frame.
    public void skipStageRewards() => _skipLevel = true;

    public void setAdsMoney() => _freeMoneyGift = true;

    public void setSecondChange() => _secondChange = true;

    public void secondChangeOpen() => _secondChangeOpening = true;

    public void secondChangeClose() => _secondChangeCanceled = true;

    public void setX5Money()
    {
        _x5Money = true;
        _tempMoney *= BonusLevel ? 5 : 3;
    }

    public void setIsFreeMoneyShowed(bool value) => _isFreeMoneyShowerd = value;

    public bool getIsFreeMoneyShowed() => _isFreeMoneyShowerd;

    public int getMoney() => _money;

    public int getTempMoney() => _tempMoney;

    /// <summary>Adds to the coins earned in this level (no save: they are banked only when a win is claimed).</summary>
    public void setTempMoney(int mon) => _tempMoney += mon;

    /// <summary>Banks the level's coins.</summary>
    public void setMoneyForTmp()
    {
        _money += _tempMoney;
        saveGame();
    }

    public void moneySpend(int val)
    {
        _money = Math.Max(0, _money - val);
        saveGame();
        uimanger?.setTextMoneyCoroutine();
    }

    private void ConsumeRewardFlags()
    {
        if (_skipLevel)
        {
            _skipLevel = false;
            if (BossLevel)
            {
                bossDead();
            }
            else
            {
                heroContr?.setReady(false);
                StartRoutine(WaitAdsAndWin());
            }
        }
        if (_freeMoneyGift)
        {
            _freeMoneyGift = false;
            StartRoutine(WaitAnsAndGiveFreeemoney());
        }
        if (_secondChange)
        {
            _secondChange = false;
            uimanger?.loseSecondWindows?.SetActive(false);
            StartRoutine(WaitAdsSecondChange());
        }
        else if (_secondChangeCanceled)
        {
            _secondChangeCanceled = false;
            _secondChangeOpening = false;
            StartRoutine(restartCancelAds());
        }
        if (_x5Money)
        {
            _x5Money = false;
            uimanger?.setX5tempMoney();
        }

        IEnumerator<Wait> WaitAdsAndWin()
        {
            yield return Wait.Seconds(1);
            winStage();
        }

        IEnumerator<Wait> WaitAnsAndGiveFreeemoney()
        {
            yield return Wait.Seconds(1);
            _money += FreeMoneyGift;
            saveGame();
            uimanger?.setTextMoneyCoroutine();
        }

        IEnumerator<Wait> WaitAdsSecondChange()
        {
            yield return Wait.Seconds(1);
            _loadThisStageForAds = _stage;
            saveGame();
            restart();
        }

        IEnumerator<Wait> restartCancelAds()
        {
            yield return Wait.Seconds(1);
            restart();
        }
    }

    /// <summary>Loses the current stage; <paramref name="dead"/> when the hero was killed.</summary>
    public void lose(bool dead)
    {
        appEventSend(LevelEvents.LevelEnd, 0, LevelEvents.levelEnd(Report, _stage, LevelEvents.Lose));
        stageAnaliticSendEnd(LevelEvents.Lose);
        SendEvent(LevelEvents.LevelFinish, LevelEvents.levelFinish(Report, _timers.timerLevelPlay, LevelEvents.Lose), true);
        if (!dead) heroContr?.heroLose();
        LossFlags.set(_levelLost, _currLevel, _stage);
        saveGame();
        if (uimanger is not null) uimanger.StartRoutine(uimanger.lose());
        playSound(RandomName("Lose_", 3), 1);
    }

    public void deadHeroLoseLevel() => lose(true);

    /// <summary>False on the very first stages of the game; otherwise whether this stage was lost before.</summary>
    public bool levelIslostBefore() =>
        !(_currLevel == 1 && _stage < 3) && LossFlags.get(_levelLost, _currLevel, _stage);

    /// <summary>Finishes a won level; <paramref name="rate"/> when coming back from the rating window.</summary>
    public void LevelWin(bool rate)
    {
        if (!rate)
        {
            _currLevel += 1;
            saveGame();
        }
        if (_doNotShowStar)
        {
            loadNextLevel();
            return;
        }
        bool showRating = _closeStar ? check1DayToTimeClose() : _currLevel >= RatingFromLevel;
        if (showRating) uimanger?.showStartWindows();
        else loadNextLevel();
    }

    public void LevelBonusWin() => LevelWin(false);

    /// <summary>Reloads the running scene.</summary>
    public void restart()
    {
        if (Scene.BuildIndex >= 0) Scene.LoadScene(Scene.BuildIndex);
        else Scene.LoadScene(Scene.Name);
    }

    /// <summary>
    /// Restarts behind an interstitial advert when one may be shown. Without an advert layer no interstitial is
    /// ever ready, so the level reloads at once.
    /// </summary>
    public void restartWithAds()
    {
        if (!getInterstetionAdsTime())
            restart();
    }

    /// <summary>The second-chance countdown ran out.</summary>
    public void restartSecondChange()
    {
        if (!_secondChangeOpening && !_interstationStart)
            restartWithAds();
    }

    /// <summary>Whether an interstitial may be shown now; there is no advert layer in this build yet.</summary>
    public bool getInterstetionAdsTime() => false;

    /// <summary>
    /// Whether more than one whole day (so at least 48 hours) has passed since the rating window was dismissed.
    /// A stored time that is not a number counts as long past, so the prompt can come back rather than fail.
    /// </summary>
    public bool check1DayToTimeClose() => check1DayToTimeClose(_timeToCloseStar, Time.UtcNowTicks);

    public static bool check1DayToTimeClose(string? timeToCloseStar, long nowTicks)
    {
        if (!long.TryParse(timeToCloseStar, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long closed))
            return true;
        return (nowTicks - closed) / TimeSpan.TicksPerDay > 1;
    }

    public void doNotStartTrue()
    {
        _doNotShowStar = true;
        saveGame();
    }

    // Boss levels: no judgement; the boss walks a leg after every throw.
    public void bossSulikenEnd()
    {
        heroContr?.setReadyForBonus();
        boss?.SetTriggerToGO();
    }

    public void bossDead()
    {
        heroContr?.bossDead();
        StartRoutine(waitAndWinBoss());

        IEnumerator<Wait> waitAndWinBoss()
        {
            playSound(RandomName("Win_", 3), 1);
            heroContr?.setAnimWin();
            yield return Wait.Seconds(2);
            uimanger?.winLevel();
        }
    }

    // Bonus levels: always won after their throws.
    public void bonusSulikenEnd()
    {
        _bonusSuriken -= 1;
        if (_bonusSuriken <= 0)
        {
            heroContr?.setAnimWin();
            playSound(RandomName("Win_", 3), 1);
            StartRoutine(WaitAndStartBonuWin());
        }
        else
        {
            heroContr?.setReadyForBonus();
        }

        IEnumerator<Wait> WaitAndStartBonuWin()
        {
            yield return Wait.Seconds(3);
            uimanger?.winLevelBonus();
        }
    }

    public void bonusUIHide() => uimanger?.bonisHideSiroken();
}
