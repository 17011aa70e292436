using Arcstar.Platform.UI;

namespace Arcstar.Game;

/// <summary>
/// The level's HUD and windows, on "Canvas": the coin counter, the level numbers, the stage marks and bonus stars,
/// and which window is visible. The sliding lobby panels, the skip-stage offer and the contents of the win, lose and
/// rating windows are not part of this build yet: the windows are shown and hidden, nothing more.
/// </summary>
public sealed class UIManager : Behaviour
{
    private const float LoseWindowDelay = 3f;
    private const float NarrowestHeightMatch = 9f / 16f;

    public Text? CoinsText;
    public Text? LevelText;
    public Text? NextLevelText;
    public SceneObject? WinWindow;
    public SceneObject? LoseWindow;
    public SceneObject? RateWindow;
    public SceneObject? SecondChanceWindow;
    public SceneObject? SkipButton;
    public SceneObject? ShopPanel;

    /// <summary>The marks of stages 1, 2, 3 ... shown as each is won.</summary>
    public SceneObject?[] StageMarks = [];

    private GameController? _controller;
    private bool _aiming;
    private SceneObject? _lobby;

    /// <summary>The player has started aiming since the HUD was last shown.</summary>
    public bool IsAiming => _aiming;

    protected override void OnStart()
    {
        _controller = GameController.Of(Scene);
        _lobby = Object.FindChild(SceneNames.Lobby);
        ShowCoins();
        ShowLevelNumbers();
        ShowUi();
        if (_controller is not null)
        {
            // Marks of the stages already behind a resumed level.
            for (int i = 0; i < _controller.Stage - 1 && i < StageMarks.Length && i < 3; i++)
                StageMarks[i]?.SetActive(true);
            if (_controller.BossLevel)
            {
                _lobby?.FindChild(SceneNames.LevelBar)?.SetActive(false);
                _lobby?.FindChild(SceneNames.BossBar)?.SetActive(true);
            }
        }
        ChooseScaleMatch(again: true);
    }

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

    public void ShowUi() => _aiming = false;

    public void HideUi()
    {
        SkipButton?.SetActive(false);
        _aiming = true;
    }

    public void MarkStageComplete(int stage)
    {
        if (stage >= 1 && stage <= StageMarks.Length) StageMarks[stage - 1]?.SetActive(true);
        SkipButton?.SetActive(false);
    }

    /// <summary>On a bonus level, one throw marker of the bonus bar goes out, the highest first.</summary>
    public void HideBonusMarker()
    {
        if (_controller is not { BonusLevel: true }) return;
        _lobby?.FindChild(SceneNames.BonusStarPrefix + Decimal(_controller.Outcome.BonusThrowsLeft))?.SetActive(false);
    }

    /// <summary>A screen wider than 9:16 scales the canvas by height, a narrower one by width; chosen now and, with <paramref name="again"/>, 1 s later.</summary>
    public void ChooseScaleMatch(bool again)
    {
        CanvasScaler? scaler = GetComponent<CanvasScaler>();
        if (scaler is not null)
        {
            float a = (float)Engine.Screen.Width / Engine.Screen.Height;
            scaler.MatchWidthOrHeight = a > NarrowestHeightMatch ? 1f : 0f;
        }
        if (again) StartRoutine(Again());

        IEnumerator<Wait> Again()
        {
            yield return Wait.Seconds(1);
            ChooseScaleMatch(false);
        }
    }

    public void ShowRateWindow()
    {
        WinWindow?.SetActive(false);
        RateWindow?.SetActive(true);
    }

    /// <summary>The level is won: the win window opens.</summary>
    public void ShowWin() => WinWindow?.SetActive(true);

    public void ShowBonusWin() => WinWindow?.SetActive(true);

    /// <summary>The multiplied reward was granted: the counter shows the balance.</summary>
    public void ShowMultipliedCoins() => ShowCoins();

    public void AnimateCoins() => ShowCoins();

    /// <summary>The lose window opens a few seconds after the loss.</summary>
    public IEnumerator<Wait> ShowLose()
    {
        yield return Wait.Seconds(LoseWindowDelay);
        LoseWindow?.SetActive(true);
    }

    private static string Decimal(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
