namespace Arcstar.Platform.Tweening;

/// <summary>Advances the playing tweens once a frame, after the waiting routines (the frame's animation step).</summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> _playing = [];
    private readonly List<Tween> _step = [];

    public int PlayingCount => _playing.Count;

    internal void Add(Tween t)
    {
        if (!_playing.Contains(t)) _playing.Add(t);
    }

    protected internal override void Animate()
    {
        // Tweens begun by a completion handler join in the next frame.
        _step.Clear();
        _step.AddRange(_playing);
        foreach (Tween t in _step)
        {
            // As Engine.CallSafely, without a closure a tween a frame.
            bool playing = false;
            try
            {
                playing = t.Advance();
            }
            catch (Exception e)
            {
                Engine.ReportError(t, CallPoint.Event, e);
            }
            if (!playing && !t.IsPlaying) _playing.Remove(t);
        }
    }

    protected internal override void SceneUnloading() => _playing.RemoveAll(t => t.IsDestroyed || !t.Object.KeptAcrossLoads);
}
