/*
 * Runs the registered animators once per animation step. Animate copies the list into a buffer
 * kept between frames, reads one delta time for all of them and evaluates each in turn; an
 * exception is reported and ends that animator's frame, not the loop.
 */
using Arcstar.Platform.Rendering;

namespace Arcstar.Platform.Animation;

/// <summary>Applies every enabled <see cref="Animator"/> in the engine's animation step.</summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly HashSetList<Animator> _animators = new();
    private Animator[] _scratch = new Animator[64];

    public int Count => _animators.Count;

    internal void Add(Animator a) => _animators.Add(a);

    internal void Remove(Animator a) => _animators.Remove(a);

    protected internal override void Animate()
    {
        int n = _animators.Count;
        if (n == 0) return;
        // Events may create or remove animators: walk a copy.
        if (_scratch.Length < n) _scratch = new Animator[Math.Max(n, _scratch.Length * 2)];
        for (int i = 0; i < n; i++) _scratch[i] = _animators[i];
        float dt = Engine.Time.DeltaTime;
        for (int i = 0; i < n; i++)
        {
            Animator a = _scratch[i];
            // Emptied so that the buffer does not keep a removed animator alive.
            _scratch[i] = null!;
            // An event of an animator earlier in the copy may have disabled this one.
            if (!a.IsActiveAndEnabled) continue;
            try
            {
                a.Evaluate(dt);
            }
            catch (Exception e)
            {
                Engine.ReportError(a, CallPoint.Event, e);
            }
        }
    }
}
