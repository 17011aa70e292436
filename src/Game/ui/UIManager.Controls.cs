namespace Arcstar.Game;

/// <summary>
/// The windows' controls that act on the camera's components. The canvas is a template of its own, apart from the
/// camera rig, so its buttons reach the advert manager and the controller through here. A control that ends a
/// window acts once: a second press while the level is already on its way out does nothing.
/// </summary>
public sealed partial class UIManager
{
    private bool _loseAnswered;

    /// <summary>The win window's multiplied claim: a rewarded video, whose reward claims the multiplied coins.</summary>
    public void OfferMultipliedCoins()
    {
        if (!_claimed) _ads?.ShowMultipliedCoinsOffer();
    }

    /// <summary>The lobby's skip-stage button: a rewarded video, whose reward wins the stage.</summary>
    public void OfferStageSkip() => _ads?.ShowSkipStageOffer();

    /// <summary>The second-chance button: a rewarded video, whose reward replays the lost stage.</summary>
    public void OfferSecondChance()
    {
        if (AnswerLoss()) _ads?.ShowSecondChanceOffer();
    }

    /// <summary>The second-chance window's decline: the level restarts a second later.</summary>
    public void DeclineSecondChance()
    {
        if (AnswerLoss()) _controller?.Rewards.DeclineSecondChance();
    }

    /// <summary>The plain lose window's restart, behind an interstitial when the pacing allows.</summary>
    public void RestartLevel()
    {
        if (AnswerLoss()) _controller?.Outcome.RestartWithAdvert();
    }

    /// <summary>The rating window's close.</summary>
    public void DismissRating() => _controller?.Outcome.DismissRating();

    private bool AnswerLoss()
    {
        if (_loseAnswered) return false;
        _loseAnswered = true;
        return true;
    }
}
