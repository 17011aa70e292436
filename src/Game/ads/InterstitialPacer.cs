namespace Arcstar.Game;

/// <summary>
/// Paces interstitial adverts: once one has been shown (or a rewarded video has paid out), the next may be offered
/// only after more than 30 s of game time. The state belongs to the run, not to a scene: the first pacer object
/// made lives across every scene load and advances the timer, and any later one removes itself. A run here is an
/// engine, so that tests, which run several engines in one process, do not share it.
/// </summary>
public sealed class InterstitialPacer : Behaviour
{
    public const float Interval = 30f;

    /// <summary>True when an interstitial may be offered now; true at the start of a run.</summary>
    public static bool IsReady(Engine engine) => engine.GetSystem<PacerState>().Ready;

    /// <summary>An advert was shown: the wait starts again.</summary>
    public static void Showed(Engine engine)
    {
        PacerState state = engine.GetSystem<PacerState>();
        state.Timer = 0;
        state.Ready = false;
    }

    protected override void OnCreate()
    {
        PacerState state = Engine.GetSystem<PacerState>();
        if (state.Keeper.Exists() && state.Keeper != this)
        {
            Scene.Destroy(Object);
            return;
        }
        state.Keeper = this;
        Scene.KeepAcrossLoads(Object);
    }

    protected override void OnUpdate()
    {
        PacerState state = Engine.GetSystem<PacerState>();
        if (state.Keeper != this || state.Ready) return;
        state.Timer += Time.DeltaTime;
        // Strictly more: exactly 30 s is not enough.
        if (state.Timer > Interval) state.Ready = true;
    }

    private sealed class PacerState : EngineSystem
    {
        public float Timer;
        public bool Ready = true;
        public InterstitialPacer? Keeper;
    }
}
