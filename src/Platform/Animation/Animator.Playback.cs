/*
 * Drives the state machine and the pose. Evaluate makes sure that parameter values and bones are
 * ready, takes at most one transition, advances the clip time, fires the events passed, samples
 * the clip into the pose arrays, blends them with the pose saved at the start of a fade, and
 * writes the result to the transforms. CrossFade uses the same StartFade and Enter as a
 * transition. The bone arrays share one index per bone, cover the clips of all states, and are
 * rebuilt after ResetState clears the bound flag.
 */
namespace Arcstar.Platform.Animation;

public sealed partial class Animator
{
    private const int MaxLoopsPerFrame = 4;

    // Bones driven by any clip of the controller, their rest pose, the pose written last and the pose faded from.
    private Transform?[] _bones = [];
    private Vec3[] _restPos = [];
    private Quat[] _restRot = [];
    private Vec3[] _pos = [];
    private Quat[] _rot = [];
    private Vec3[] _fromPos = [];
    private Quat[] _fromRot = [];
    /// <summary>
    /// Per clip, the bone array index of each channel, so that sampling needs no name lookup.
    /// </summary>
    private readonly Dictionary<AnimationClip, int[]> _channelBones = new(ReferenceEqualityComparer.Instance);
    private bool _bound;

    private int _state = -1;
    /// <summary>
    /// Grows past the clip length in a loop; FireEvents and NormalizedTime count whole passes from
    /// it.
    /// </summary>
    private double _time;
    private bool _justEntered;
    /// <summary>
    /// Raised by each Enter, so FireEvents notices a switch that leads back to the same state.
    /// </summary>
    private int _stateVersion;
    private float _fadeElapsed;
    private float _fadeDuration;

    /// <summary>The playing state's name, or null before the first frame.</summary>
    public string? CurrentState => _controller is not null && _state >= 0 ? _controller.States[_state].Name : null;

    /// <summary>Seconds of clip time played in the current state (not wrapped for looping clips).</summary>
    public float StateTime => (float)_time;

    /// <summary>Clip time over clip length in the current state: 1 is one whole play of the clip.</summary>
    public float NormalizedTime => _controller is not null && _state >= 0 ? (float)(_time / _controller.States[_state].Clip.Length) : 0;

    public bool IsInTransition => _fadeDuration > 0 && _fadeElapsed < _fadeDuration;

    public bool IsInState(string name) => CurrentState == name;

    /// <summary>Switches to a state at once, without a cross-fade.</summary>
    public void Play(string state) => CrossFade(state, 0);

    /// <summary>Switches to a state, fading from the current pose over <paramref name="fade"/> seconds.</summary>
    public void CrossFade(string state, float fade)
    {
        int i = _controller?.StateIndex(state) ?? -1;
        if (i < 0)
        {
            Warn($"has no state '{state}'");
            return;
        }
        // Binding replaces the pose arrays, so it must come before StartFade copies from them. On
        // a first call the fade then starts from the rest pose.
        EnsureBound();
        StartFade(fade);
        Enter(i);
    }

    private void ResetState()
    {
        // EnsureValues refills only when the length differs; without this, a new controller with
        // as many parameters would inherit the old values.
        _values = [];
        EnsureValues();
        _bound = false;
        _state = -1;
        _time = 0;
        _fadeDuration = 0;
        _channelBones.Clear();
    }

    /// <summary>One frame of animation; the animation step of the engine calls it.</summary>
    internal void Evaluate(float dt)
    {
        if (_controller is null || _controller.States.Count == 0) return;
        EnsureValues();
        EnsureBound();
        if (_state < 0)
        {
            _fadeDuration = 0;
            Enter(_controller.DefaultState);
        }
        TryTransition();

        AnimatorState st = _controller.States[_state];
        // FireEvents excludes the start of its span, so a state just entered starts slightly below
        // 0 to include an event at time 0.
        double previous = _justEntered ? -1e-6 : _time;
        _justEntered = false;
        // A negative speed holds the clip still; time does not run backwards.
        float step = MathF.Max(0, dt * Speed * st.Speed);
        _time += step;
        FireEvents(st.Clip, previous, _time);
        // An event may have disabled the animator or taken its controller away; the bones are then
        // left alone.
        if (!IsActiveAndEnabled || _controller is null) return;

        // Read again because an event may have called Play; the new state is then sampled at time
        // 0.
        st = _controller.States[_state];
        SampleInto(st.Clip, (float)_time);
        if (_fadeDuration > 0)
        {
            // Fades run on frame time, unaffected by either speed.
            _fadeElapsed += dt;
            float w = _fadeElapsed >= _fadeDuration ? 1 : _fadeElapsed / _fadeDuration;
            // Eases the blend in and out: a quarter of the way through, the weight is 0.0625 *
            // 2.5, about 0.16.
            w = w * w * (3 - 2 * w);
            for (int b = 0; b < _bones.Length; b++)
            {
                _rot[b] = Quat.Slerp(_fromRot[b], _rot[b], w);
                _pos[b] = Vec3.Lerp(_fromPos[b], _pos[b], w);
            }
            if (_fadeElapsed >= _fadeDuration) _fadeDuration = 0;
        }
        Write();
    }

    private void Enter(int state)
    {
        _state = state;
        _time = 0;
        _justEntered = true;
        _stateVersion++;
    }

    private void StartFade(float fade)
    {
        if (fade <= 0)
        {
            _fadeDuration = 0;
            return;
        }
        // Fade from what is on screen now, even in the middle of another fade.
        Array.Copy(_rot, _fromRot, _rot.Length);
        Array.Copy(_pos, _fromPos, _pos.Length);
        _fadeElapsed = 0;
        _fadeDuration = fade;
    }

    /// <summary>
    /// Takes the first usable transition in list order, those from any state before those from the
    /// current one. It runs before time advances, so exit times are compared with the time reached
    /// last frame.
    /// </summary>
    private void TryTransition()
    {
        IReadOnlyList<AnimatorTransition> all = _controller!.Transitions;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < all.Count; i++)
            {
                AnimatorTransition t = all[i];
                bool fromAny = t.From < 0;
                // An any-state transition to the current state is skipped, or it would restart
                // that state for as long as its conditions held.
                if (pass == 0 ? !fromAny || t.To == _state : t.From != _state) continue;
                // An exit time of 1 waits for one whole play. As the time is not wrapped, a loop
                // stays past it in later passes.
                if (t.ExitTime is { } exit && NormalizedTime < exit - 1e-5f) continue;
                if (!Holds(t.Conditions)) continue;
                // Triggers are used up only here, once all conditions hold; one whose transition
                // is still blocked stays set.
                foreach (AnimatorCondition c in t.Conditions)
                    if (_controller.Parameters[c.Parameter].Type == AnimatorParameterType.Trigger)
                        _values[c.Parameter] = 0;
                StartFade(t.Fade);
                Enter(t.To);
                return;
            }
        }
    }

    /// <summary>
    /// An empty list holds, so a transition can depend on its exit time alone. Bools and triggers
    /// are stored as 0 or 1.
    /// </summary>
    private bool Holds(AnimatorCondition[] conditions)
    {
        foreach (AnimatorCondition c in conditions)
        {
            int v = _values[c.Parameter];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.GreaterOrEqual => v >= c.Threshold,
                _ => v <= c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void EnsureBound()
    {
        if (_bound || _controller is null) return;
        _bound = true;
        var names = new List<string>();
        foreach (AnimatorState s in _controller.States)
            foreach (BoneChannel ch in s.Clip.Channels)
                if (!names.Contains(ch.Bone)) names.Add(ch.Bone);
        int n = names.Count;
        _bones = new Transform?[n];
        _restPos = new Vec3[n]; _restRot = new Quat[n];
        _pos = new Vec3[n]; _rot = new Quat[n];
        _fromPos = new Vec3[n]; _fromRot = new Quat[n];
        for (int i = 0; i < n; i++)
        {
            // A name with a slash is looked up as a path, a plain one by searching below the
            // object. A bone not found keeps its index with a neutral pose, and Write skips it.
            Transform? t = names[i].Contains('/') ? Transform.Find(names[i]) : BoneAttachment.FindBelow(Transform, names[i]);
            if (t is null) Warn($"finds no bone '{names[i]}' below {Object.Name}");
            _bones[i] = t;
            // The pose a bone has at binding becomes the rest pose that clips build on.
            _restPos[i] = _pos[i] = _fromPos[i] = t?.LocalPosition ?? Vec3.Zero;
            _restRot[i] = _rot[i] = _fromRot[i] = t?.LocalRotation ?? Quat.Identity;
        }
        // Look up (and compile) every event's receivers now, so that the first throw does not stall on it.
        foreach (AnimatorState s in _controller.States)
            foreach (AnimationEvent e in s.Clip.Events)
                foreach (Component c in Object.Components)
                    EventMethods.Find(c.GetType(), e.Function, e.Argument?.GetType());
        foreach (AnimatorState s in _controller.States)
        {
            if (_channelBones.ContainsKey(s.Clip)) continue;
            var map = new int[s.Clip.Channels.Count];
            for (int c = 0; c < map.Length; c++) map[c] = names.IndexOf(s.Clip.Channels[c].Bone);
            _channelBones[s.Clip] = map;
        }
    }

    /// <summary>
    /// Starts from rest, so a bone that another state's clip moved returns there when this clip has
    /// no channel for it.
    /// </summary>
    private void SampleInto(AnimationClip clip, float time)
    {
        Array.Copy(_restRot, _rot, _rot.Length);
        Array.Copy(_restPos, _pos, _pos.Length);
        int[] map = _channelBones[clip];
        IReadOnlyList<BoneChannel> channels = clip.Channels;
        for (int c = 0; c < channels.Count; c++)
        {
            int b = map[c];
            BoneChannel ch = channels[c];
            if (ch.Rotation is { } r)
                _rot[b] = _restRot[b] * MathX.Euler(r.Sample(time, clip.Length, clip.Loop, clip.Smooth));
            if (ch.Position is { } p)
            {
                Vec3 offset = p.Sample(time, clip.Length, clip.Loop, clip.Smooth);
                // For a bone resting 0.4 from its parent, a relative key of [0, 0.5, 0] moves it
                // by 0.2.
                _pos[b] = _restPos[b] + (clip.RelativePositions ? offset * _restPos[b].Length() : offset);
            }
        }
    }

    private void Write()
    {
        for (int b = 0; b < _bones.Length; b++)
        {
            Transform? t = _bones[b];
            if (t is null || t.Object.IsDestroyed) continue;
            t.LocalRotation = _rot[b];
            t.LocalPosition = _pos[b];
        }
    }
}
