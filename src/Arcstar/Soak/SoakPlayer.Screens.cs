using Arcstar.Game;

namespace Arcstar.Soak;

/// <summary>
/// The screens' choices. Each window is answered once: the win window with a plain or a multiplied claim (a
/// multiplied claim that brings no video, or a video closed early, is followed by the plain one), the second-chance
/// window with the offer, the decline or the countdown left to run, the lose window with its restart, and the rating
/// window with some stars or its close.
/// </summary>
internal sealed partial class SoakPlayer
{
    private const float MultipliedChance = 0.45f;
    private const float SecondChanceShare = 0.45f, DeclineShare = 0.3f;
    private const float RateChance = 0.5f;
    // The multiplied claim's button comes 2.5 s after the window; a locked one may open when a video loads.
    private const double MultipliedWaitSeconds = 6;
    private const double AfterMultipliedSeconds = 3;
    private const double LockedOfferWaitSeconds = 1.5;

    // The controls the canvas binds (the game itself never looks them up by name).
    private const string SecondChanceButton = "Button_second_chance";
    private const string RestartButton = "Button_restart";
    private const string RatingWindowBody = "Window";
    private const string StarButtonPrefix = "Star_backs/Star_button_";
    private const string RateButton = "Button_rate";
    private const string CloseRatingButton = "Button_close";

    private double _winSeenAt = double.NaN;
    private bool _wantsMultiplied;
    private double _multipliedAt = double.NaN;
    private bool _claimed;
    private double _lossSeenAt = double.NaN;
    private LossAnswer _lossAnswer;
    private bool _lossAnswered;
    private bool _ratingAnswered;

    private enum LossAnswer { SecondChance, Decline, Countdown }

    private void AnswerWin(GameController level, UIManager ui)
    {
        if (_claimed) return;
        SceneObject window = ui.WinWindow!;
        if (double.IsNaN(_winSeenAt))
        {
            _winSeenAt = _now;
            _wantsMultiplied = choices.Value < MultipliedChance;
        }
        string group = (level.BonusLevel ? UiNames.BonusWinButtons : UiNames.WinButtons) + "/";
        SceneObject? claim = window.FindChild(group + UiNames.ClaimButton);
        SceneObject? multiplied = window.FindChild(group + UiNames.MultipliedClaimButton);
        if (_wantsMultiplied && double.IsNaN(_multipliedAt))
        {
            if (Open(multiplied) && !Open(window.FindChild(UiNames.Lock)))
            {
                _multipliedAt = _now;
                Then(Pause(0.2f, 1.5f), "multiplied claim", () => Click(multiplied!.Path));
                return;
            }
            if (_now - _winSeenAt < MultipliedWaitSeconds) return;
            _wantsMultiplied = false;
        }
        // After a multiplied claim the window hides both buttons; one still there means the video paid nothing.
        if (!double.IsNaN(_multipliedAt) && _now - _multipliedAt < AfterMultipliedSeconds) return;
        if (!Open(claim)) return;
        _claimed = true;
        Then(Pause(0.2f, 2f), "claim", () => Click(claim!.Path));
    }

    private void AnswerSecondChance(UIManager ui)
    {
        if (_lossAnswered) return;
        SceneObject window = ui.SecondChanceWindow!;
        if (double.IsNaN(_lossSeenAt))
        {
            _lossSeenAt = _now;
            float r = choices.Value;
            _lossAnswer = r < SecondChanceShare ? LossAnswer.SecondChance : r < SecondChanceShare + DeclineShare ? LossAnswer.Decline : LossAnswer.Countdown;
        }
        if (_lossAnswer == LossAnswer.SecondChance && Open(window.FindChild(UiNames.Lock)))
        {
            // No video yet: a player waits a moment, then declines or lets the countdown run.
            if (_now - _lossSeenAt < LockedOfferWaitSeconds) return;
            _lossAnswer = choices.Value < 0.5f ? LossAnswer.Decline : LossAnswer.Countdown;
        }
        _lossAnswered = true;
        switch (_lossAnswer)
        {
            case LossAnswer.SecondChance:
                Then(Pause(0.2f, 2f), "second chance", () => Click(window.Path + "/" + SecondChanceButton));
                break;
            case LossAnswer.Decline when Open(ui.TapToRestart):
                Then(Pause(0.2f, 3f), "decline second chance", () => Click(ui.TapToRestart!.Path));
                break;
            default:
                Count("second chance countdown");
                break;
        }
    }

    private void AnswerLoss(UIManager ui)
    {
        if (_lossAnswered) return;
        _lossAnswered = true;
        SceneObject window = ui.LoseWindow!;
        Then(Pause(0.3f, 3f), "restart", () => Click(window.Path + "/" + RestartButton));
    }

    private void AnswerRating(UIManager ui)
    {
        if (_ratingAnswered) return;
        _ratingAnswered = true;
        string window = ui.RateWindow!.Path + "/" + RatingWindowBody + "/";
        if (choices.Value < RateChance)
        {
            int stars = choices.Range(1, 6);
            Then(Pause(0.3f, 2f), $"rate {stars} stars", () => Click(window + StarButtonPrefix + stars.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            Then(Pause(0.2f, 1f), null, () => Click(window + RateButton));
        }
        else
        {
            Then(Pause(0.3f, 2f), "close rating", () => Click(window + CloseRatingButton));
        }
    }

}
