/*
 * Turns elapsed clip time into method calls. Evaluate hands FireEvents the time span of the frame,
 * and Dispatch passes each event in it to the other components of the animator's object through
 * delegates from EventMethods.
 */
namespace Arcstar.Platform.Animation;

public sealed partial class Animator
{
    /// <summary>Calls the events in (from, to] of clip time; a looping clip calls them once per pass.</summary>
    private void FireEvents(AnimationClip clip, double from, double to)
    {
        IReadOnlyList<AnimationEvent> events = clip.Events;
        if (events.Count == 0 || to <= from) return;
        int version = _stateVersion;
        double length = clip.Length;
        // Time is not wrapped, so a span can touch several passes: with a 0.8 s loop, 0.7 to 0.9
        // covers passes 0 and 1, and an event at 0.05 is due at 0.85.
        long firstPass = clip.Loop ? (long)Math.Floor(from / length) : 0;
        long lastPass = clip.Loop ? (long)Math.Floor(to / length) : 0;
        // After a very long frame the oldest passes are dropped: 0 to 10 becomes 6 to 10.
        if (lastPass - firstPass > MaxLoopsPerFrame) firstPass = lastPass - MaxLoopsPerFrame;
        for (long pass = firstPass; pass <= lastPass; pass++)
        {
            double offset = pass * length;
            for (int i = 0; i < events.Count; i++)
            {
                double at = offset + events[i].Time;
                if (at <= from || at > to) continue;
                Dispatch(clip, events[i]);
                // The called method may have switched state, even to the same one; the remaining
                // events belong to the run that ended.
                if (version != _stateVersion || !IsActiveAndEnabled) return;
            }
        }
    }

    private void Dispatch(AnimationClip clip, AnimationEvent e)
    {
        bool received = false;
        IReadOnlyList<Component> components = Object.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed || c is Animator) continue;
            Action<Component, object?>? call = EventMethods.Find(c.GetType(), e.Function, e.Argument?.GetType());
            if (call is null) continue;
            received = true;
            try
            {
                call(c, e.Argument);
            }
            catch (Exception ex)
            {
                Engine.ReportError(c, CallPoint.Event, ex);
            }
            if (Object.IsDestroyed) return;
        }
        if (!received)
            Warn($"event '{e.Function}' of clip '{clip.Name}' has no receiver on {Object.Name}");
    }
}
