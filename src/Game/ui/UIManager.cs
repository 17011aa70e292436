using Arcstar.Platform.UI;

namespace Arcstar.Game;

/// <summary>
/// The level's HUD and windows, on "Canvas": the coin counter, the level numbers, the stage markers and bonus stars,
/// and which window is visible. The sliding lobby panels, the skip-stage offer and the contents of the win, lose and
/// rating windows are not part of this build yet: the windows are shown and hidden, nothing more.
/// </summary>
public sealed class UIManager : Behaviour
{
    private const float LoseWindowDelay = 3f;
    private const float NarrowestHeightMatch = 9f / 16f;

    private GameController? _gc;
    public Text? moneyText;
    public Text? currLevelText;
    public Text? nextLevelText;
    public SceneObject? winWindows;
    public SceneObject? loseWindows;
    public SceneObject? rate_window;
    public SceneObject? loseSecondWindows;
    public SceneObject? skipButton;
    public SceneObject? shop_lobbi;
    public SceneObject?[] stageList = [];
    private bool _isTabToWorld;
    private SceneObject? _lobbyWindowsUI;

    /// <summary>The player has started aiming since the HUD was last shown.</summary>
    public bool IsTabToWorld => _isTabToWorld;

    protected override void OnStart()
    {
        _gc = GameController.Of(Scene);
        _lobbyWindowsUI = Object.FindChild("Lobby_window");
        setTextMoney();
        setCurrAndNextLevel();
        showUI();
        if (_gc is not null)
        {
            // Markers of the stages already behind a resumed level.
            for (int i = 0; i < _gc.Stage - 1 && i < stageList.Length && i < 3; i++)
                stageList[i]?.SetActive(true);
            if (_gc.BossLevel)
            {
                _lobbyWindowsUI?.FindChild("Level_bar")?.SetActive(false);
                _lobbyWindowsUI?.FindChild("Boss_lvl_bar")?.SetActive(true);
            }
        }
        setMathScale(true);
    }

    public void setTextMoney()
    {
        if (moneyText is not null && _gc is not null) moneyText.Value = Decimal(_gc.getMoney());
    }

    public void setCurrAndNextLevel()
    {
        if (_gc is null) return;
        if (currLevelText is not null) currLevelText.Value = Decimal(_gc.CurrLevel);
        if (nextLevelText is not null) nextLevelText.Value = Decimal(_gc.CurrLevel + 1);
    }

    public void showUI() => _isTabToWorld = false;

    public void hideUI()
    {
        skipButton?.SetActive(false);
        _isTabToWorld = true;
    }

    public void setStageComplite(int stage)
    {
        if (stage >= 1 && stage <= stageList.Length) stageList[stage - 1]?.SetActive(true);
        skipButton?.SetActive(false);
    }

    /// <summary>On a bonus level, one throw marker of the bonus bar goes out, the highest first.</summary>
    public void bonisHideSiroken()
    {
        if (_gc is not { BonusLevel: true }) return;
        _lobbyWindowsUI?.FindChild("Bonus_lvl_bar/Star_" + Decimal(_gc.BonusSuriken))?.SetActive(false);
    }

    /// <summary>A screen wider than 9:16 scales the canvas by height, a narrower one by width; chosen now and again 1 s later.</summary>
    public void setMathScale(bool rep)
    {
        CanvasScaler? scaler = GetComponent<CanvasScaler>();
        if (scaler is not null)
        {
            float a = (float)Engine.Screen.Width / Engine.Screen.Height;
            scaler.MatchWidthOrHeight = a > NarrowestHeightMatch ? 1f : 0f;
        }
        if (rep) StartRoutine(again());

        IEnumerator<Wait> again()
        {
            yield return Wait.Seconds(1);
            setMathScale(false);
        }
    }

    public void showStartWindows()
    {
        winWindows?.SetActive(false);
        rate_window?.SetActive(true);
    }

    /// <summary>The level is won: the win window opens.</summary>
    public void winLevel() => winWindows?.SetActive(true);

    public void winLevelBonus() => winWindows?.SetActive(true);

    /// <summary>The multiplied reward was granted: the counter shows the balance.</summary>
    public void setX5tempMoney() => setTextMoney();

    public void setTextMoneyCoroutine() => setTextMoney();

    /// <summary>The lose window opens a few seconds after the loss.</summary>
    public IEnumerator<Wait> lose()
    {
        yield return Wait.Seconds(LoseWindowDelay);
        loseWindows?.SetActive(true);
    }

    private static string Decimal(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
