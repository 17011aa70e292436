namespace Arcstar.Game;

/// <summary>The lobby: its panels slide away while the player aims and come back at each new stage; the shop button and the skip-stage offer.</summary>
public sealed partial class UIManager
{
    private const float SkipOfferCheckEvery = 1f;

    private bool _aiming;
    private bool _skipOfferStopped;
    private bool _skipOfferTaken;

    /// <summary>The player has started aiming since the panels were last shown; the shop stays shut until then.</summary>
    public bool IsAiming => _aiming;

    /// <summary>The panels slide in; the shop button only on a normal level's first stage, and the skip offer starts watching.</summary>
    public void ShowUi()
    {
        _aiming = false;
        foreach (PanelTween? panel in LobbyPanels)
        {
            if (panel is null) continue;
            if (panel.Name != UiNames.ShopButton) panel.Show();
            else if (_controller is not null && _controller.Flow.IsFirstStage && !_controller.BonusLevel && !_controller.BossLevel) panel.Show();
            // Once gone, the shop button stays gone for the rest of the level.
            else panel.Object.SetActive(false);
        }
        StartRoutine(OfferSkip());
    }

    /// <summary>The finger is down: the panels slide out and the skip offer goes.</summary>
    public void HideUi()
    {
        foreach (PanelTween? panel in LobbyPanels)
            panel?.Hide();
        _skipOfferStopped = true;
        SkipButton?.SetActive(false);
        _aiming = true;
    }

    /// <summary>The shop button opens the shop, unless the player has started aiming.</summary>
    public void OpenShop()
    {
        if (!_aiming) ShopPanel?.SetActive(true);
    }

    /// <summary>The skip offer's video is over: the button goes in the next frame, for the rest of the stage.</summary>
    public void RemoveSkipButton() => _skipOfferTaken = true;

    /// <summary>
    /// The skip-stage button appears once a second is up, for a stage the player lost before, while a rewarded video
    /// is ready and the hero has not thrown. Every start clears the stop for all running checks; each ends at the
    /// first check that finds it set.
    /// </summary>
    private IEnumerator<Wait> OfferSkip()
    {
        _skipOfferStopped = _controller is null || _controller.BonusLevel || _controller.BossLevel;
        while (!_skipOfferStopped)
        {
            // In this order, so that a video is asked for only on a stage that was lost before.
            if (_controller is not null && _controller.Outcome.StageLostBefore()
                && _ads is not null && _ads.IsRewardedReady()
                && SkipButton is { ActiveSelf: false }
                && _controller.Hero is { HasThrown: false })
                SkipButton.SetActive(true);
            yield return Wait.Seconds(SkipOfferCheckEvery);
        }
    }
}
