using Arcstar.Platform.Animation;
using Arcstar.Platform.UI;

namespace Arcstar.Game;

/// <summary>
/// The level's HUD and windows, on "Canvas": the coin counter, the level numbers, the stage marks and the bonus
/// throw markers, the lobby panels with the shop button and the skip-stage offer, and which window is visible
/// (win, lose, second chance, rating, shop). Its concerns are split by window: the lobby (<c>UIManager.Lobby.cs</c>),
/// the win window and the coin counter (<c>.Win.cs</c>), the lose windows (<c>.Lose.cs</c>), the rating window
/// (<c>.Rating.cs</c>) and the settings (<c>.Settings.cs</c>).
/// </summary>
public sealed partial class UIManager : Behaviour
{
    private const float NarrowestHeightMatch = 9f / 16f;
    private const float ScaleMatchAgain = 1f;
    private const string BonusMark = "(b)";

    public Text? CoinsText;
    public Text? WinCoinsText;
    public Text? LevelText;
    public Text? NextLevelText;
    public SceneObject? WinWindow;
    public SceneObject? LoseWindow;
    public SceneObject? RateWindow;
    public SceneObject? SecondChanceWindow;

    /// <summary>The second-chance window's invitation to tap; its tween starts a second after the window opens.</summary>
    public SceneObject? TapToRestart;

    public SceneObject? SkipButton;
    public SceneObject? WinLogo;

    /// <summary>The win window's flying coins.</summary>
    public SceneObject? WinCoinContainer;

    public SceneObject? ShopPanel;

    /// <summary>The marker on the shop button, shown while the coins buy the next character or trail.</summary>
    public SceneObject? ShopAttention;

    /// <summary>The second-chance countdown's circle.</summary>
    public Image? TimerCircle;

    /// <summary>The marks of stages 1, 2, 3 ... shown as each is won; the first one's parent is the level bar.</summary>
    public SceneObject?[] StageMarks = [];

    /// <summary>The lobby panels that slide away while the player aims; the one named "Button_shop" is the shop button.</summary>
    public PanelTween?[] LobbyPanels = [];

    /// <summary>The win window's picture of each world, by world number 0 to 3.</summary>
    public SceneObject?[] WorldPictures = [];

    private GameController? _controller;
    private AdsManager? _ads;
    private SceneObject? _lobby;
    private Animator? _levelBarAnimator;

    protected override void OnStart()
    {
        _controller = GameController.Of(Scene);
        _ads = AdsManager.Of(Scene);
        _lobby = Object.FindChild(SceneNames.Lobby);
        ShowCoins();
        ShowLevelNumbers();
        _secondChanceLeft = SecondChanceSeconds;
        ShowUi();
        ShowShopAttention();
        if (_controller is not null)
        {
            _levelBarAnimator = At(StageMarks, 0)?.Transform.Parent?.Object.GetComponent<Animator>();
            _levelBarAnimator?.SetInteger(UiNames.LevelBarState, _controller.StageCount);
            // The marks of the stages behind a resumed level, by the stage number alone.
            for (int i = 0; i < _controller.Stage - 1 && i < 3; i++)
                At(StageMarks, i)?.SetActive(true);
            if (_controller.BossLevel)
            {
                _lobby?.FindChild(SceneNames.LevelBar)?.SetActive(false);
                _lobby?.FindChild(SceneNames.BossBar)?.SetActive(true);
            }
            else if (_controller.BonusLevel)
            {
                ShowBonusParts();
            }
        }
        ChooseScaleMatch(again: true);
    }

    protected override void OnUpdate()
    {
        if (!_skipOfferTaken) return;
        _skipOfferStopped = true;
        SkipButton?.SetActive(false);
        _skipOfferTaken = false;
    }

    /// <summary>
    /// Every level has the same canvas, so a bonus level shows its own parts here: the throw markers in place of the
    /// level bar, and the bonus claim buttons in place of the level ones.
    /// </summary>
    private void ShowBonusParts()
    {
        _lobby?.FindChild(SceneNames.LevelBar)?.SetActive(false);
        _lobby?.FindChild(UiNames.BonusBar)?.SetActive(true);
        if (WinWindow is null) return;
        WinWindow.FindChild(UiNames.BonusWinButtons)?.SetActive(true);
        WinWindow.FindChild(UiNames.WinButtons + "/" + UiNames.ClaimButton)?.SetActive(false);
        WinWindow.FindChild(UiNames.WinButtons + "/" + UiNames.MultipliedClaimButton)?.SetActive(false);
    }

    /// <summary>The coin counter shows the balance.</summary>
    public void ShowCoins()
    {
        if (CoinsText is not null && _controller is not null) CoinsText.Value = Decimal(_controller.Coins.Balance);
    }

    public void ShowLevelNumbers()
    {
        if (_controller is null) return;
        if (LevelText is not null) LevelText.Value = Decimal(_controller.Progress.CurrLevel);
        if (NextLevelText is not null) NextLevelText.Value = Decimal(_controller.Progress.CurrLevel + 1);
    }

    /// <summary>Marks <paramref name="stage"/> as won; the skip offer goes with the stage.</summary>
    public void MarkStageComplete(int stage)
    {
        At(StageMarks, stage - 1)?.SetActive(true);
        SkipButton?.SetActive(false);
    }

    /// <summary>On a bonus level, one throw marker of the bonus bar goes out: the one of the throws left, highest first.</summary>
    public void HideBonusMarker()
    {
        if (_controller is not { BonusLevel: true }) return;
        _lobby?.FindChild(SceneNames.BonusStarPrefix + Decimal(_controller.Outcome.BonusThrowsLeft))?.SetActive(false);
    }

    /// <summary>The shop button's marker shows while the coins buy the next character or the next trail.</summary>
    public void ShowShopAttention()
    {
        if (_controller is null) return;
        ShopAttention?.SetActive(ShopPrices.CanBuyAny(_controller.Progress));
    }

    public bool NextLevelIsBonus() =>
        _controller is not null && BuildSettings.SceneOfLevel(_controller.Progress.CurrLevel + 1).Contains(BonusMark, StringComparison.Ordinal);

    /// <summary>A screen wider than 9:16 scales the canvas by height, a narrower one by width; chosen now and, with <paramref name="again"/>, 1 s later.</summary>
    public void ChooseScaleMatch(bool again)
    {
        if (GetComponent<CanvasScaler>() is { } scaler)
        {
            float a = (float)Engine.Screen.Width / Engine.Screen.Height;
            scaler.MatchWidthOrHeight = a > NarrowestHeightMatch ? 1f : 0f;
        }
        if (again) Invoke(() => ChooseScaleMatch(false), ScaleMatchAgain);
    }

    private static SceneObject? At(SceneObject?[] list, int index) => index >= 0 && index < list.Length ? list[index] : null;

    private static string Decimal(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
