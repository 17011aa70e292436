using Arcstar.Platform.Services;

namespace Arcstar.Game;

/// <summary>
/// What happens once a stage or a level is decided: losing a stage, winning a level (perhaps by way of the rating
/// window), the restart behind an advert, and the throws of bonus and boss levels, which have no judgement.
/// </summary>
public sealed class LevelOutcome
{
    public const int BonusThrows = 3;
    public const int BossLevelThrows = 4;
    public const int RatingFromLevel = 13;
    public const int FullRating = 5;
    public const string StoreLinkPrefix = "market://details?id=";
    public const string RestartPlacement = "lose_level";
    private const float BossWinDelay = 2f;
    private const float BonusWinDelay = 3f;

    private readonly GameController _level;
    private bool _interstitialStarted;
    private bool _ratingAnswered;

    internal LevelOutcome(GameController level) => _level = level;

    /// <summary>Throws left on a bonus level.</summary>
    public int BonusThrowsLeft { get; private set; } = BonusThrows;

    /// <summary>Throws the current stage may still take: one on a plain stage, those left on a bonus or boss level.</summary>
    public int ThrowsAhead => _level.BonusLevel || _level.BossLevel ? BonusThrowsLeft : 1;

    /// <summary>At the level's creation: a boss level has four throws.</summary>
    internal void OnLevelCreated()
    {
        if (_level.BossLevel) BonusThrowsLeft = BossLevelThrows;
    }

    /// <summary>Loses the current stage; <paramref name="heroKilled"/> when the boss reached the hero.</summary>
    public void LoseStage(bool heroKilled)
    {
        _level.Analytics.SendLevelEndApp(LevelEvents.Lose);
        _level.Analytics.SendStageFinish(LevelEvents.Lose);
        _level.Analytics.SendLevelFinish(LevelEvents.Lose);
        if (!heroKilled) _level.Hero?.ReactToLoss();
        LossFlags.Set(_level.Progress.LevelLost, _level.Progress.CurrLevel, _level.Stage);
        _level.SaveGame();
        if (_level.Ui is { } ui) ui.StartRoutine(ui.ShowLose());
        _level.PlayOneOf("Lose_", 3);
    }

    public void HeroKilled() => LoseStage(heroKilled: true);

    /// <summary>False on the very first stages of the game; otherwise whether this stage was lost before.</summary>
    public bool StageLostBefore() =>
        !(_level.Progress.CurrLevel == 1 && _level.Stage < 3) &&
        LossFlags.Get(_level.Progress.LevelLost, _level.Progress.CurrLevel, _level.Stage);

    /// <summary>Finishes a won level; <paramref name="fromRating"/> when coming back from the rating window, which counted it already.</summary>
    public void LevelWin(bool fromRating)
    {
        Save progress = _level.Progress;
        if (!fromRating)
        {
            progress.CurrLevel = SaveCounters.Add(progress.CurrLevel, 1);
            _level.SaveGame();
        }
        if (progress.NeverShowRating)
        {
            _level.Levels.LoadNextLevel();
            return;
        }
        bool showRating = progress.RatingDismissed ? RatingPromptDue() : progress.CurrLevel >= RatingFromLevel;
        if (showRating) _level.Ui?.ShowRateWindow();
        else _level.Levels.LoadNextLevel();
    }

    public void BonusLevelWin() => LevelWin(fromRating: false);

    /// <summary>
    /// Restarts behind an interstitial advert when the pacing allows one and one is ready; otherwise at once. A second
    /// call while the advert is on screen does nothing: the advert's close restarts the level.
    /// </summary>
    public void RestartWithAdvert()
    {
        if (_interstitialStarted) return;
        AdsManager? ads = _level.GetComponent<AdsManager>();
        if (!InterstitialAllowed || ads is null || !ads.ShowInterstitial(RestartPlacement))
        {
            _level.Levels.Restart();
            return;
        }
        ads.InterstitialHidden += Closed;
        ads.InterstitialFailedToDisplay += Failed;
        _interstitialStarted = true;
        _level.Analytics.SendEvent(LevelEvents.VideoAdsStarted, LevelEvents.ForRestartInterstitial(AdvertEvents.Start), false);

        void Closed(string adUnit)
        {
            Unsubscribe();
            _level.Analytics.SendEvent(LevelEvents.VideoAdsWatch, LevelEvents.ForRestartInterstitial(AdvertEvents.Watched), false);
            InterstitialPacer.Showed(_level.Engine);
            _level.Levels.Restart();
        }

        void Failed(string adUnit, int errorCode)
        {
            Unsubscribe();
            InterstitialPacer.Showed(_level.Engine);
            _level.Levels.Restart();
        }

        void Unsubscribe()
        {
            ads.InterstitialHidden -= Closed;
            ads.InterstitialFailedToDisplay -= Failed;
        }
    }

    /// <summary>The second-chance countdown ran out: restart, unless the video is on screen or an advert already started.</summary>
    public void SecondChanceTimedOut()
    {
        if (!_level.Rewards.SecondChanceOnScreen && !_interstitialStarted)
            RestartWithAdvert();
    }

    /// <summary>Whether an interstitial may be shown now: the run's pacing allows one.</summary>
    public bool InterstitialAllowed => InterstitialPacer.IsReady(_level.Engine);

    /// <summary>
    /// The rating window's rate button: the window is never shown again, five stars open the store page, and the
    /// next level loads. Only the window's first answer counts.
    /// </summary>
    public void Rate(int stars)
    {
        if (_ratingAnswered) return;
        _ratingAnswered = true;
        _level.Progress.NeverShowRating = true;
        _level.SaveGame();
        if (stars == FullRating)
        {
            AppPlatform store = _level.Engine.GetSystem<AppPlatform>();
            store.OpenUrl(StoreLinkPrefix + store.ApplicationId);
        }
        LevelWin(fromRating: true);
    }

    /// <summary>The rating window's close: asks again after two whole days, and the next level loads.</summary>
    public void DismissRating()
    {
        if (_ratingAnswered) return;
        _ratingAnswered = true;
        _level.Progress.RatingDismissedAt = _level.Time.UtcNowTicks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _level.Progress.RatingDismissed = true;
        _level.SaveGame();
        LevelWin(fromRating: true);
    }

    /// <summary>Whether more than one whole day (so at least 48 hours) has passed since the rating window was dismissed.</summary>
    public bool RatingPromptDue() => RatingPromptDue(_level.Progress.RatingDismissedAt, _level.Time.UtcNowTicks);

    /// <summary>A stored time that is not a number counts as long past, so the prompt can come back rather than fail.</summary>
    public static bool RatingPromptDue(string? dismissedAt, long nowTicks)
    {
        if (!long.TryParse(dismissedAt, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long closed))
            return true;
        return (nowTicks - closed) / TimeSpan.TicksPerDay > 1;
    }

    public void NeverShowRating()
    {
        _level.Progress.NeverShowRating = true;
        _level.SaveGame();
    }

    /// <summary>A throw ended on a boss level: the hero may throw again and the boss walks on.</summary>
    public void BossThrowEnded()
    {
        _level.Hero?.AllowNextThrow();
        _level.Boss?.WalkNextLeg();
    }

    public void BossDefeated()
    {
        _level.Hero?.StopThrowing();
        _level.StartRoutine(WinBossLevel());

        IEnumerator<Wait> WinBossLevel()
        {
            _level.PlayOneOf("Win_", 3);
            _level.Hero?.CelebrateLevel();
            yield return Wait.Seconds(BossWinDelay);
            _level.Ui?.ShowWin();
        }
    }

    /// <summary>A throw ended on a bonus level: the level is won after its last throw, whatever was hit.</summary>
    public void BonusThrowEnded()
    {
        BonusThrowsLeft -= 1;
        if (BonusThrowsLeft > 0)
        {
            _level.Hero?.AllowNextThrow();
            return;
        }
        _level.Hero?.CelebrateLevel();
        _level.PlayOneOf("Win_", 3);
        _level.StartRoutine(WinBonusLevel());

        IEnumerator<Wait> WinBonusLevel()
        {
            yield return Wait.Seconds(BonusWinDelay);
            _level.Ui?.ShowBonusWin();
        }
    }

    /// <summary>The hero threw on a bonus or boss level: one marker of the bonus bar goes out.</summary>
    public void HideBonusMarker() => _level.Ui?.HideBonusMarker();
}
