using System.Text;
using Arcstar.Game;
using Arcstar.Platform.Adverts;
using Arcstar.Platform.Input;
using Arcstar.Platform.Timing;
using Arcstar.Solver;

namespace Arcstar.Soak;

/// <summary>
/// Plays a level as a careless player would: throws at random aims, sometimes bending the path while it is held,
/// and answers every screen with a random choice after a random pause (the choices are in the partial file on the
/// screens). It looks only at what a player sees, acts only through the pointer and clicks on controls, and draws its
/// choices from a generator of its own, never the engine's, so that the game's randomness is the same as in a run
/// with a script. Everything it does is written down as an input script that replays the play with --input.
/// </summary>
internal sealed partial class SoakPlayer(Engine engine, Rng choices, ThrowMemory memory) : IInputSource
{
    private const float AimMargin = 0.05f;
    private const float MinHold = ThrowInput.HoldSeconds, MaxHold = 0.8f;
    private const float BendChance = 0.3f;
    private const float SkipChance = 0.1f, SkipChanceStuck = 0.05f, MaxSkipChance = 0.5f;
    private const float KnownThrowChance = 0.75f;
    // The hero takes a released throw within a few frames; until then it still looks ready.
    private const float QuietAfterRelease = 0.25f;
    private const float AfterAdvert = 0.3f;
    private const float FocusLossChance = 0.05f;

    private static readonly (float Left, float Right) Aims = AimSweep.LiveRange();

    private readonly StringBuilder _script = new();
    private readonly Queue<(float Delay, Action Act)> _queue = new();
    private readonly Dictionary<string, int> _choices = [];
    private InputState? _input;
    private double _now;
    private double _nextAt;
    private double _quietUntil;
    private double _closeAdvertAt = double.NaN;
    private double _focusOutAt = double.NaN, _focusInAt;
    private bool _focused = true;
    private bool _held;
    private (int Stage, PlannedThrow Throw, int BossHealth)? _lastThrow;
    private Vec2 _position = new(0.5f, ThrowInput.PointerY);
    private int _skipTriedOnStage;

    /// <summary>What the player did, as an input script.</summary>
    public string Script => _script.ToString();

    /// <summary>How often each kind of choice was made.</summary>
    public IReadOnlyDictionary<string, int> Choices => _choices;

    public void Poll(InputState input, double realTime)
    {
        _input = input;
        _now = realTime;
        if (engine.FindSystem<DesktopAdMediation>()?.OnScreen is { } advert)
        {
            // What the player meant to do next waits until the advert is closed.
            _nextAt = Math.Max(_nextAt, realTime + AfterAdvert);
            WatchAdvert(advert);
        }
        else if (_queue.Count > 0)
        {
            _closeAdvertAt = double.NaN;
            if (realTime >= _nextAt - 1e-9)
            {
                _queue.Dequeue().Act();
                if (_queue.Count > 0) _nextAt = realTime + _queue.Peek().Delay;
            }
        }
        else if (realTime >= _quietUntil - 1e-9)
        {
            _closeAdvertAt = double.NaN;
            Look();
        }
        input.SetPointer(_held, _position);
        LoseFocusNowAndThen(input);
    }

    /// <summary>Once in a while the window loses the focus for a moment (another window, a notification), whatever is on screen.</summary>
    private void LoseFocusNowAndThen(InputState input)
    {
        if (double.IsNaN(_focusOutAt))
        {
            _focusOutAt = choices.Value < FocusLossChance ? _now + choices.Range(1f, 40f) : double.PositiveInfinity;
            _focusInAt = double.PositiveInfinity;
        }
        if (_now >= _focusOutAt - 1e-9)
        {
            _focusOutAt = double.PositiveInfinity;
            _focusInAt = _now + choices.Range(0.5f, 3f);
            _focused = false;
            Count("focus lost");
            Write("focus out");
        }
        else if (_now >= _focusInAt - 1e-9)
        {
            _focusInAt = double.PositiveInfinity;
            _focused = true;
            Write("focus in");
        }
        input.SetFocus(_focused);
    }

    /// <summary>The player closes the game: counted, and written down as the end of the script.</summary>
    public void Quit() => Count("quit");

    /// <summary>An advert covers the window: its close button is pressed a moment after it appears.</summary>
    private void WatchAdvert(ShownAdvert advert)
    {
        if (!advert.CanClose) return;
        if (double.IsNaN(_closeAdvertAt)) _closeAdvertAt = _now + Pause(0.1f, 1.5f);
        else if (_now >= _closeAdvertAt - 1e-9)
        {
            _closeAdvertAt = double.NaN;
            Count("close advert");
            Click(DesktopAdMediation.CloseButtonPath);
        }
    }

    /// <summary>Looks at the screen and plans what to do next; at most one plan runs at a time.</summary>
    private void Look()
    {
        GameController? level = GameController.Of(engine.Scene);
        if (level?.Ui is not { } ui) return;
        LearnFromLastThrow(level, ui);
        if (Open(ui.RateWindow)) AnswerRating(ui);
        else if (Open(ui.WinWindow)) AnswerWin(level, ui);
        else if (Open(ui.SecondChanceWindow)) AnswerSecondChance(ui);
        else if (Open(ui.LoseWindow)) AnswerLoss(ui);
        else if (ThrowInput.CanThrow(level)) PlanThrow(level, ui);
    }

    private static bool Open(SceneObject? o) => o is not null && o.ActiveInHierarchy;

    private float Pause(float min, float max) => choices.Range(min, max);

    /// <summary>Queues an act <paramref name="delay"/> seconds after the one before it (or after now), counting its kind.</summary>
    private void Then(float delay, string? kind, Action act)
    {
        if (_queue.Count == 0) _nextAt = _now + delay;
        _queue.Enqueue((delay, () =>
        {
            if (kind is not null) Count(kind);
            act();
        }));
    }

    private void Count(string kind) => _choices[kind] = _choices.GetValueOrDefault(kind) + 1;

    private void Click(string path)
    {
        _input!.AddClick(path);
        Write("click " + path);
    }

    /// <summary>At or just before the frame's time, so that a replay applies the command in the same frame.</summary>
    private void Write(string command) =>
        _script.Append(ThrowInput.Number(Math.Floor(_now * 1000) / 1000)).Append(' ').Append(command).Append('\n');
}
