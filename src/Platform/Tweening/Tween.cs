using Arcstar.Platform.UI;

namespace Arcstar.Platform.Tweening;

/// <summary>
/// Animates one property of its object from <see cref="From"/> to <see cref="To"/> over <see cref="Duration"/> seconds of
/// game time, after <see cref="Delay"/>, along an <see cref="Ease"/> curve. <see cref="Begin"/> starts it over from the
/// start value (set at once); when it reaches the end value it calls the methods bound in <see cref="OnComplete"/> and the
/// handlers of <see cref="Completed"/>. A handler removed while they are being called does not run; one added meanwhile
/// runs at the next completion, so a handler may begin the tween again with new values.
/// <para>Several tweens on one object animate different properties. Tweens advance after the waiting routines, before the
/// after-every-frame calls, and only while their object is active and the component enabled; at a time scale of 0 they
/// stand still unless <see cref="IgnoreTimeScale"/>. Completion is never reported inside <see cref="Begin"/>, so a handler
/// added right after it is in time.</para>
/// </summary>
public sealed class Tween : Component
{
    private readonly HandlerList<Action> _completed = new();
    private MethodBinding[] _onComplete = [];
    private float _elapsed;

    public Vec3 From { get; set; }

    public Vec3 To { get; set; }

    public TweenProperty Property { get; set; } = TweenProperty.LocalPosition;

    public float Duration { get; set; } = 0.3f;

    public float Delay { get; set; }

    public Ease Ease { get; set; } = Ease.EaseOut;

    public TweenLoop Loop { get; set; } = TweenLoop.Once;

    /// <summary>Begins by itself when the object first becomes active.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Runs in real time, also while the game is paused.</summary>
    public bool IgnoreTimeScale { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>The methods bound in content, called at completion before the handlers.</summary>
    public MethodBinding[] OnComplete
    {
        get => _onComplete;
        set
        {
            _onComplete = value ?? [];
            for (int i = 0; i < _onComplete.Length; i++)
                _onComplete[i].Resolve(Object, null, $"{nameof(OnComplete)}[{i}]");
        }
    }

    public event Action Completed
    {
        add => _completed.Add(value);
        remove => _completed.Remove(value);
    }

    /// <summary>Starts over from <see cref="From"/>, which is applied at once.</summary>
    public void Begin()
    {
        _elapsed = 0;
        IsPlaying = true;
        Apply(From);
        Engine.GetSystem<TweenSystem>().Add(this);
    }

    /// <summary>Stops where it is, without completing.</summary>
    public void Stop() => IsPlaying = false;

    protected internal override void OnCreate()
    {
        if (PlayOnStart) Begin();
    }

    /// <summary>Advances by the frame's time; returns false once the tween no longer plays.</summary>
    internal bool Advance()
    {
        if (!IsPlaying || IsDestroyed) return false;
        if (!IsActiveAndEnabled) return true;
        _elapsed += IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
        float t = _elapsed - Delay;
        if (t < 0) return true;
        float duration = Math.Max(0, Duration);
        if (Loop != TweenLoop.Once && duration > 0)
        {
            float cycle = t / duration;
            int n = (int)MathF.Floor(cycle);
            float phase = cycle - n;
            if (Loop == TweenLoop.PingPong && (n & 1) == 1) phase = 1 - phase;
            Apply(Value(phase));
            return true;
        }
        if (duration > 0 && t < duration)
        {
            Apply(Value(t / duration));
            return true;
        }
        Apply(To);
        IsPlaying = false;
        foreach (MethodBinding b in _onComplete)
            Engine.CallSafely(this, () => b.Invoke(null));
        _completed.Invoke(this, static h => h());
        return IsPlaying;
    }

    /// <summary>The value at a fraction of the way, after easing (Back and Elastic go a little past the ends).</summary>
    public Vec3 Value(float fraction)
    {
        float k = Easing.Evaluate(Ease, fraction);
        return From + (To - From) * k;
    }

    private void Apply(Vec3 v)
    {
        switch (Property)
        {
            case TweenProperty.LocalPosition:
                Transform.LocalPosition = v;
                break;
            case TweenProperty.AnchoredPosition:
                (Object.GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>()).AnchoredPosition = new Vec2(v.X, v.Y);
                break;
            case TweenProperty.Rotation:
                Transform.LocalEulerAngles = v;
                break;
            case TweenProperty.Scale:
                Transform.LocalScale = v;
                break;
            case TweenProperty.Alpha:
                (Object.GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>()).Alpha = v.X;
                break;
        }
    }
}
