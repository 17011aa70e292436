namespace Arcstar.Platform.Core;

public sealed partial class Engine
{
    private bool _pausedByFocus;

    /// <summary>
    /// The window has lost the input focus: game time stands still, as at time scale 0 (no fixed step runs, timed
    /// waits and tweens on game time wait), and the audio is paused, until the focus comes back. The game's own
    /// <see cref="Timing.Time.TimeScale"/> is left as it is, so what the game paused stays paused after.
    /// </summary>
    public bool PausedByFocus => _pausedByFocus;

    /// <summary>Whether losing the focus pauses (by default); a host turns it off for runs that must not wait for the player.</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    // After the input is read, so that the frame that reads the loss is the last that moves on.
    private void ApplyFocus()
    {
        bool pause = PauseOnFocusLoss && !Input.HasFocus;
        if (pause == _pausedByFocus) return;
        _pausedByFocus = pause;
        Time.Paused = pause;
        foreach (EngineSystem s in _systems) s.FocusChanged(!pause);
        Log.Info(pause ? "the window lost the focus: the game is paused" : "the window has the focus again: the game goes on");
    }
}
