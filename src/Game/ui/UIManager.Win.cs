using Arcstar.Platform.UI;

namespace Arcstar.Game;

/// <summary>
/// The win window: its fill, the world picture with the progress points of the block of twelve levels, the coins
/// earned, the multiplied-claim button 2.5 s after it opens, the claim that banks the coins and goes on (behind an
/// interstitial when the pacing allows), and the coin counter that counts a spend down.
/// </summary>
public sealed partial class UIManager
{
    public const string WinPlacement = "win_level";
    public const string WinInterstitialPlacement = "win_not_x3";
    private const int LevelBlock = 12;
    private const float FillStep = 0.033f;
    private const float LogoDelay = 0.5f;
    private const float MultipliedClaimDelay = 2f;
    private const float BankToNext = 0.4f;
    private const float OverlayCheckEvery = 1f;
    private const float CoinFlightGap = 0.1f;
    private const int CountDownSteps = 10;
    private static readonly Rgba PlayedPoint = new(0.4f, 1, 0, 1);
    private static readonly Rgba NextPoint = new(1, 0, 1, 1);

    private bool _claimed;

    /// <summary>The multiplied reward was taken; no interstitial follows such a claim.</summary>
    public bool MultipliedClaimUsed { get; private set; }

    /// <summary>The last stage of a normal or a boss level is won.</summary>
    public void ShowWin()
    {
        OpenWinWindow();
        if (WinCoinsText is not null && _controller is not null) WinCoinsText.Value = "+" + Decimal(_controller.Coins.Earned);
        if (WinWindow is not null && _controller is not null
            && FirstActiveText(WinWindow, UiNames.LevelCaption) is { } caption)
            caption.Value = "LEVEL " + Decimal(_controller.Progress.CurrLevel);
        StartWinRoutines();
    }

    /// <summary>A bonus level's throws are over; its reward text comes with the logo.</summary>
    public void ShowBonusWin()
    {
        ShowWorldPicture();
        OpenWinWindow(showWorld: false);
        StartWinRoutines();
    }

    /// <summary>The multiplied reward was granted: both claim buttons go, the new amount shows and is claimed.</summary>
    public void ShowMultipliedCoins()
    {
        MultipliedClaimUsed = true;
        if (WinButtonGroup()?.Object is { } group)
        {
            group.FindChild(UiNames.MultipliedClaimButton)?.SetActive(false);
            group.FindChild(UiNames.ClaimButton)?.SetActive(false);
        }
        if (WinCoinsText is not null && _controller is not null) WinCoinsText.Value = "+" + Decimal(_controller.Coins.Earned);
        Claim();
    }

    /// <summary>The claim button: banks the level's coins and goes on. Only the first press of the window counts.</summary>
    public void Claim()
    {
        if (_claimed || _controller is null) return;
        _claimed = true;
        if (_controller.Coins.Earned > 0) StartRoutine(BankAndGoOn());
        else FinishWin();
    }

    /// <summary>The win window's coins fly one after another from the star bar to the counter.</summary>
    public void StartCoinFlight()
    {
        if (WinCoinContainer is null) return;
        var coins = new List<WinCoin>();
        foreach (Platform.Core.Transform child in WinCoinContainer.Transform.Children)
            if (child.Object.ActiveSelf && child.Object.GetComponent<WinCoin>() is { } coin) coins.Add(coin);
        WinCoinContainer.SetActive(true);
        StartRoutine(Fly());

        IEnumerator<Wait> Fly()
        {
            foreach (WinCoin coin in coins)
            {
                coin.Launch();
                yield return Wait.Seconds(CoinFlightGap);
            }
        }
    }

    /// <summary>
    /// The counter goes to the balance: at once for a gain, in ten steps of a frame each for a spend, which may
    /// show a little below the balance for one frame before the balance itself. A spend under ten coins shows the
    /// balance at once, since its step would be 0.
    /// </summary>
    public void AnimateCoins()
    {
        if (CoinsText is null || _controller is null) return;
        int shown = int.TryParse(CoinsText.Value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : 0;
        int target = _controller.Coins.Balance;
        int step = (shown - target) / CountDownSteps;
        StartRoutine(CountDown());

        IEnumerator<Wait> CountDown()
        {
            while (target < shown && step > 0)
            {
                shown -= step;
                CoinsText.Value = Decimal(shown);
                yield return Wait.NextFrame;
            }
            ShowCoins();
            ShowShopAttention();
        }
    }

    private void OpenWinWindow(bool showWorld = true)
    {
        if (WinWindow is null) return;
        if (WinWindow.GetComponent<Image>() is { } fill) fill.FillAmount = 0;
        WinWindow.SetActive(true);
        if (showWorld) ShowWorldPicture();
        StartRoutine(WatchOverlay(WinWindow));
        MarkProgressPoints();
    }

    private void StartWinRoutines()
    {
        StartRoutine(ShowLogoThenMultipliedClaim());
        StartRoutine(FillWindow());
    }

    private void ShowWorldPicture()
    {
        if (_controller is not null) At(WorldPictures, _controller.Levels.WorldId)?.SetActive(true);
    }

    /// <summary>
    /// The block of twelve levels that holds the won one: the levels played so far, this one included, in green,
    /// and the next one in magenta unless this was the block's last. Points above keep their authored look.
    /// </summary>
    private void MarkProgressPoints()
    {
        if (_controller is null || At(WorldPictures, 0)?.Transform.Parent?.Find(UiNames.Points) is not { } points) return;
        int p = ProgressPoint(_controller.Progress.CurrLevel);
        IReadOnlyList<Platform.Core.Transform> children = points.Children;
        for (int i = 0; i < p && i < children.Count; i++) Mark(children[i].Object, PlayedPoint);
        if (p < LevelBlock && p < children.Count) Mark(children[p].Object, NextPoint);

        static void Mark(SceneObject point, Rgba colour)
        {
            point.SetActive(true);
            if (point.GetComponent<Image>() is { } image) image.Color = colour;
        }
    }

    /// <summary>The won level's place in its block of twelve, 1 to 12.</summary>
    public static int ProgressPoint(int level)
    {
        int p = level;
        while (p > LevelBlock) p -= LevelBlock;
        return p;
    }

    private Platform.Core.Transform? WinButtonGroup() =>
        WinWindow?.Transform.Find(_controller is { BonusLevel: true } ? UiNames.BonusWinButtons : UiNames.WinButtons);

    private IEnumerator<Wait> ShowLogoThenMultipliedClaim()
    {
        yield return Wait.Seconds(LogoDelay);
        if (WinCoinsText is not null && _controller is not null) WinCoinsText.Value = "+" + Decimal(_controller.Coins.Earned);
        WinLogo?.SetActive(true);
        yield return Wait.Seconds(MultipliedClaimDelay);
        // Not after a claim: the window is on its way out.
        if (!_claimed) WinButtonGroup()?.Find(UiNames.MultipliedClaimButton)?.Object.SetActive(true);
    }

    private IEnumerator<Wait> FillWindow()
    {
        Image? fill = WinWindow?.GetComponent<Image>();
        while (fill is not null && fill.FillAmount < 1)
        {
            fill.FillAmount += FillStep;
            yield return Wait.NextFrame;
        }
    }

    /// <summary>The overlay over a rewarded button shows while no video is ready; checked every second for as long as the scene lasts.</summary>
    private IEnumerator<Wait> WatchOverlay(SceneObject window)
    {
        SceneObject? overlay = window.FindChild(UiNames.Lock);
        if (overlay is null) yield break;
        while (true)
        {
            overlay.SetActive(_ads is null || !_ads.IsRewardedReady());
            yield return Wait.Seconds(OverlayCheckEvery);
        }
    }

    private IEnumerator<Wait> BankAndGoOn()
    {
        _controller!.Coins.BankLevelCoins();
        ShowCoins();
        yield return Wait.Seconds(BankToNext);
        // In this order: a multiplied claim is never followed by an interstitial.
        if (!MultipliedClaimUsed && _controller.Outcome.InterstitialAllowed
            && _ads is not null && _ads.ShowInterstitial(WinPlacement))
        {
            _ads.InterstitialHidden += InterstitialClosed;
            _ads.InterstitialFailedToDisplay += InterstitialFailed;
            _controller.Analytics.SendEvent(AdvertEvents.Started, AdvertEvents.ForInterstitial(WinInterstitialPlacement, AdvertEvents.Start), false);
            yield break;
        }
        FinishWin();
    }

    private void InterstitialClosed(string adUnit)
    {
        StopListeningToInterstitial();
        _controller?.Analytics.SendEvent(AdvertEvents.Watch, AdvertEvents.ForInterstitial(WinInterstitialPlacement, AdvertEvents.Watched), false);
        InterstitialPacer.Showed(Engine);
        FinishWin();
    }

    private void InterstitialFailed(string adUnit, int errorCode)
    {
        StopListeningToInterstitial();
        InterstitialPacer.Showed(Engine);
        FinishWin();
    }

    private void StopListeningToInterstitial()
    {
        if (_ads is null) return;
        _ads.InterstitialHidden -= InterstitialClosed;
        _ads.InterstitialFailedToDisplay -= InterstitialFailed;
    }

    private void FinishWin()
    {
        if (_controller is null) return;
        if (_controller.BonusLevel) _controller.Outcome.BonusLevelWin();
        else _controller.Outcome.LevelWin(fromRating: false);
    }

    /// <summary>The first active text named <paramref name="name"/> below <paramref name="root"/>, in tree order.</summary>
    private static Text? FirstActiveText(SceneObject root, string name)
    {
        foreach (Text t in root.GetComponentsInChildren<Text>())
            if (t.Name == name) return t;
        return null;
    }
}
