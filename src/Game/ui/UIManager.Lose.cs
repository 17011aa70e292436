using Arcstar.Platform.Tweening;
using Arcstar.Platform.UI;

namespace Arcstar.Game;

/// <summary>
/// The lose windows, 3 s after a loss: the plain one when no stage of the level was cleared, otherwise the
/// second-chance offer with its 5 s countdown of game time, after which the level restarts on its own. Both show
/// how much of the level was cleared.
/// </summary>
public sealed partial class UIManager
{
    public const float SecondChanceSeconds = 5f;
    private const float LoseWindowDelay = 3f;
    private const float CountdownDelay = 1f;

    private float _secondChanceLeft = SecondChanceSeconds;
    private Text? _loseProgressText;
    private Text? _countdownText;

    /// <summary>Seconds left of the second-chance countdown.</summary>
    public float SecondChanceLeft => _secondChanceLeft;

    /// <summary>Launched once per lost stage: the lose window, or the second-chance window, opens 3 s later.</summary>
    public IEnumerator<Wait> ShowLose()
    {
        yield return Wait.Seconds(LoseWindowDelay);
        if (_controller is null) yield break;
        if (OffersSecondChance(_controller.Stage, _controller.StageCount) && SecondChanceWindow is not null)
        {
            SecondChanceWindow.SetActive(true);
            StartRoutine(WatchOverlay(SecondChanceWindow));
            // A later text of the name replaces an earlier one, as the window's texts are met in order.
            foreach (Text t in SecondChanceWindow.GetComponentsInChildren<Text>())
            {
                if (t.Name == UiNames.Percent) _loseProgressText = t;
                else if (t.Name == UiNames.Timer)
                {
                    _countdownText = t;
                    t.Value = Whole(SecondChanceSeconds);
                }
            }
            StartRoutine(CountDownSecondChance());
        }
        else if (LoseWindow is not null)
        {
            LoseWindow.SetActive(true);
            _loseProgressText = FirstActiveText(LoseWindow, UiNames.Percent);
        }
        if (_loseProgressText is not null && ClearedShare(_controller.Stage, _controller.StageCount) is { } share)
            _loseProgressText.Value = share;
    }

    /// <summary>The second chance is offered once at least one stage of the level has been cleared.</summary>
    public static bool OffersSecondChance(int stage, int stageCount) =>
        (stage >= 2 && stageCount == 4) || (stage >= 3 && stageCount == 3) || (stage >= 4 && stageCount == 2);

    /// <summary>The share of the level's stages cleared before the lost one, cut to a whole percent; none for a stage outside 1 to 4.</summary>
    public static string? ClearedShare(int stage, int stageCount) => stage switch
    {
        1 => "0%",
        2 => stageCount == 3 ? "0%" : "25%",
        3 => stageCount switch { 3 => "33%", 2 => "0%", _ => "50%" },
        4 => stageCount switch { 2 => "50%", 3 => "66%", _ => "75%" },
        _ => null,
    };

    /// <summary>A second after the window opens, the countdown runs in game time, so a paused game holds it.</summary>
    private IEnumerator<Wait> CountDownSecondChance()
    {
        yield return Wait.Seconds(CountdownDelay);
        TapToRestart?.GetComponent<Tween>()?.Begin();
        while (true)
        {
            if (_secondChanceLeft <= 0)
            {
                _controller?.Outcome.SecondChanceTimedOut();
                yield break;
            }
            _secondChanceLeft -= Time.DeltaTime;
            if (TimerCircle is not null) TimerCircle.FillAmount = _secondChanceLeft / SecondChanceSeconds;
            if (_countdownText is not null) _countdownText.Value = Whole(_secondChanceLeft);
            yield return Wait.NextFrame;
        }
    }

    private static string Whole(float seconds) => MathF.Round(Math.Max(0, seconds), MidpointRounding.AwayFromZero).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
}
