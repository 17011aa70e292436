namespace Arcstar.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below its object. Every frame, in the engine's animation step
/// (after the waiting routines and before <see cref="Component.OnLateUpdate"/>, so a behaviour's late update can still
/// override a bone), it takes the first transition whose conditions hold, advances the state's clip by the frame's game
/// time, calls the clip's events that fall in the elapsed time, and writes the pose, cross-fading from the pose it left
/// when it changed state. Disabling it stops it writing: the bones keep whatever else sets them (a ragdoll).
/// Events call a method by name on every behaviour of the animator's own object that has one (public or not, without
/// parameters or with one int, float or string parameter).
/// </summary>
public sealed partial class Animator : Component
{
    private AnimatorController? _controller;
    private int[] _values = [];
    private HashSet<string>? _warned;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            ResetState();
        }
    }

    /// <summary>Playback speed of every state, 1 for normal speed.</summary>
    public float Speed { get; set; } = 1f;

    protected internal override void OnEnable() => Engine.GetSystem<AnimationSystem>().Add(this);

    protected internal override void OnDisable() => Engine.GetSystem<AnimationSystem>().Remove(this);

    public bool HasParameter(string name) => _controller?.ParameterIndex(name) >= 0;

    public void SetBool(string name, bool value)
    {
        int i = Index(name, AnimatorParameterType.Bool);
        if (i >= 0) _values[i] = value ? 1 : 0;
    }

    public bool GetBool(string name)
    {
        int i = Index(name, AnimatorParameterType.Bool);
        return i >= 0 && _values[i] != 0;
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger"/> clears it.</summary>
    public void SetTrigger(string name)
    {
        int i = Index(name, AnimatorParameterType.Trigger);
        if (i >= 0) _values[i] = 1;
    }

    public void ResetTrigger(string name)
    {
        int i = Index(name, AnimatorParameterType.Trigger);
        if (i >= 0) _values[i] = 0;
    }

    /// <summary>Whether a trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Index(name, AnimatorParameterType.Trigger);
        return i >= 0 && _values[i] != 0;
    }

    public void SetInteger(string name, int value)
    {
        int i = Index(name, AnimatorParameterType.Int);
        if (i >= 0) _values[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Index(name, AnimatorParameterType.Int);
        return i >= 0 ? _values[i] : 0;
    }

    private int Index(string name, AnimatorParameterType type)
    {
        if (_controller is null)
        {
            Warn($"has no controller; parameter '{name}' is ignored");
            return -1;
        }
        EnsureValues();
        int i = _controller.ParameterIndex(name);
        if (i < 0)
        {
            Warn($"'{_controller.Name}' has no parameter '{name}'");
            return -1;
        }
        if (_controller.Parameters[i].Type != type)
        {
            Warn($"parameter '{name}' of '{_controller.Name}' is a {_controller.Parameters[i].Type.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}");
            return -1;
        }
        return i;
    }

    private void EnsureValues()
    {
        if (_controller is null || _values.Length == _controller.Parameters.Count) return;
        _values = new int[_controller.Parameters.Count];
        for (int i = 0; i < _values.Length; i++) _values[i] = _controller.Parameters[i].Default;
    }

    private void Warn(string problem)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (!_warned.Add(problem)) return;
        string where = Object is { } o ? o.Path : "animator";
        Engine.Log.Warn($"{where}: the animator {problem}.");
    }
}
