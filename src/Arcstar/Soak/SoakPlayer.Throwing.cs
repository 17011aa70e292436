using Arcstar.Game;
using Arcstar.Solver;

namespace Arcstar.Soak;

/// <summary>
/// The throws: a known winning throw most of the time once there is one, a random one otherwise, pressed, held,
/// perhaps bent halfway and released; and what is learnt from a throw that won its stage or hurt a boss.
/// </summary>
internal sealed partial class SoakPlayer
{
    /// <summary>A throw, a known winning one or a random one, or now and then the lobby's skip offer (once a stage).</summary>
    private void PlanThrow(GameController level, UIManager ui)
    {
        _lastThrow = null;
        if (MaybeVisitShop(level, ui)) return;
        float skip = Math.Min(MaxSkipChance, SkipChance + SkipChanceStuck * memory.LossesInARow(engine.Scene.Name));
        if (_skipTriedOnStage != level.Stage && Open(ui.SkipButton) && choices.Value < skip)
        {
            _skipTriedOnStage = level.Stage;
            Then(Pause(0.2f, 1.5f), "skip stage", () => Click(ui.SkipButton!.Path));
            return;
        }
        IReadOnlyList<PlannedThrow> known = memory.Wins(engine.Scene.Name, level.Stage);
        bool repeat = known.Count > 0 && choices.Value < KnownThrowChance;
        PlannedThrow t = repeat
            ? known[choices.Range(0, known.Count)]
            : new PlannedThrow(Pause(0.1f, 1.5f), Aim(), MathF.Round(choices.Range(MinHold, MaxHold), 3), choices.Value < BendChance ? Aim() : null);
        _lastThrow = (level.Stage, t, level.Boss?.Health ?? 0);
        Then(t.Pause, repeat ? "known throw" : "random throw", () => Press(t.X));
        if (t.BendX is { } bend)
        {
            Then(t.Hold / 2, "bend", () => Move(bend));
            Then(t.Hold / 2, null, Release);
        }
        else
        {
            Then(t.Hold, null, Release);
        }
    }

    /// <summary>The stage of the last throw is behind the player, the level is won, or the boss was hurt: that throw is worth keeping.</summary>
    private void LearnFromLastThrow(GameController level, UIManager ui)
    {
        if (_lastThrow is not { } last) return;
        bool hurtBoss = level.Boss is { } boss && boss.Health < last.BossHealth;
        if (level.Stage <= last.Stage && !Open(ui.WinWindow) && !hurtBoss) return;
        memory.Remember(engine.Scene.Name, last.Stage, last.Throw);
        _lastThrow = null;
    }

    /// <summary>Rounded as the script writes it, so that the script replays the very aim that was played.</summary>
    private float Aim() => MathF.Round(Math.Clamp(choices.Range(Aims.Left - AimMargin, Aims.Right + AimMargin), 0, 1), 3);

    private void Press(float x)
    {
        _held = true;
        _position = new Vec2(x, ThrowInput.PointerY);
        Write($"down {ThrowInput.Number(x)} {ThrowInput.Number(ThrowInput.PointerY)}");
    }

    private void Move(float x)
    {
        _position = new Vec2(x, ThrowInput.PointerY);
        Write($"move {ThrowInput.Number(x)} {ThrowInput.Number(ThrowInput.PointerY)}");
    }

    private void Release()
    {
        _held = false;
        _quietUntil = _now + QuietAfterRelease;
        Write("up");
    }
}
