using Arcstar.Game;
using Arcstar.Platform.Adverts;
using Arcstar.Platform.Input;
using Arcstar.Solver;

namespace Arcstar.Benchmarks;

/// <summary>
/// Plays a whole level as a player who knows its winning throws: each throw once the hero may take it (as the solver
/// plays a stage), then, once the win window offers it, the claim, which banks the coins and loads the next level (closing any
/// advert shown between as soon as it may be).
/// The play is over a few seconds into the level that the claim loaded, or when it cannot go on.
/// </summary>
internal sealed class LevelPlayInput(Engine engine, IReadOnlyList<Throw> throws) : IInputSource
{
    /// <summary>How long the next level is played after the claim's switch.</summary>
    public const double AfterSwitchSeconds = 3;

    /// <summary>How long the play may wait after the last throw for a win window.</summary>
    private const double WinWaitSeconds = 20;

    private static readonly string[] ClaimButtons = [UiNames.WinButtons + "/" + UiNames.ClaimButton, UiNames.BonusWinButtons + "/" + UiNames.ClaimButton];

    private readonly ThrowInput _throws = new(engine, throws);
    private GameController? _claimedOn;
    private double _lastThrowAt = double.NaN;
    private double _claimedAt = double.NaN;
    private double _switchedAt = double.NaN;
    private double _now;
    private int _lostStage;

    /// <summary>The play is over: the next level has been played a while, or the play came to a stop.</summary>
    public bool Finished =>
        _now >= _switchedAt + AfterSwitchSeconds || _throws.Refused || _lostStage > 0 || _now >= _lastThrowAt + WinWaitSeconds && double.IsNaN(_claimedAt);

    public string Outcome =>
        !double.IsNaN(_switchedAt) ? $"won, claimed at {_claimedAt:0.0} s, then played {Scene()} for {AfterSwitchSeconds:0} s"
        : _lostStage > 0 ? $"lost stage {_lostStage}"
        : _throws.Refused ? $"stopped: the hero did not take throw {_throws.ThrowsTaken + 1}"
        : !double.IsNaN(_claimedAt) ? "won and claimed, but no level was loaded"
        : double.IsNaN(_lastThrowAt) ? "stopped before its last throw"
        : "lost: no win window came after the last throw";

    /// <summary>The level was won and the claim loaded the next.</summary>
    public bool Won => !double.IsNaN(_switchedAt);

    public void Poll(InputState input, double realTime)
    {
        _now = realTime;
        _throws.Poll(input, realTime);
        if (double.IsNaN(_lastThrowAt) && _throws.ThrowsTaken == throws.Count) _lastThrowAt = realTime;
        GameController? level = GameController.Of(engine.Scene);
        if (!double.IsNaN(_claimedAt))
        {
            // A level's controller lives as long as its scene: another one is the next level's.
            if (double.IsNaN(_switchedAt) && level is not null && level != _claimedOn) _switchedAt = realTime;
            // An advert shown after the claim is closed as soon as it may be, as a player would.
            if (engine.FindSystem<DesktopAdMediation>()?.OnScreen is { CanClose: true })
                input.AddClick(DesktopAdMediation.CloseButtonPath);
            return;
        }
        if (level?.Ui is { } ui && (ui.LoseWindow is { ActiveInHierarchy: true } || ui.SecondChanceWindow is { ActiveInHierarchy: true }))
            _lostStage = level.Stage;
        if (level?.Ui?.WinWindow is not { } win || !win.ActiveInHierarchy) return;
        foreach (string path in ClaimButtons)
        {
            if (win.FindChild(path)?.GetComponent<Platform.UI.Selectable>() is not { IsActiveAndEnabled: true, IsInteractable: true } claim) continue;
            input.AddClick(claim.Object.Path);
            _claimedAt = realTime;
            _claimedOn = level;
            return;
        }
    }

    private string Scene() => engine.Scene.Name;
}
