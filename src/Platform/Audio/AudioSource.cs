namespace Arcstar.Platform.Audio;

/// <summary>
/// Plays a clip on its object. Add it at run time (<c>AddComponent&lt;AudioSource&gt;()</c>) or in content
/// ("Clip": "sound/throw"). Playback runs in game time: the position advances once a frame, after the
/// after-every-frame calls, by the frame's game time, with or without an audio device, so that
/// <see cref="IsPlaying"/> turns false once the clip's length has passed (and stands still at a time scale of 0).
/// What is heard is the source's <see cref="Volume"/> times the volume of its <see cref="Bus"/> and the listener volume
/// of <see cref="AudioSystem"/>.
/// Disabling the source or its object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private const double EndTolerance = 1e-6;

    private enum State { Stopped, Playing, Paused }

    private AudioClip? _clip;
    private State _state;
    private double _position;
    private float _volume = 1f;

    internal DeviceVoice Voice = new();
    internal int SystemIndex = -1;

    /// <summary>The clip to play. Setting another clip stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>Start again from the beginning when the clip ends.</summary>
    public bool Loop { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Which of the player's volumes applies: the effects' (the default) or the music's.</summary>
    public AudioBus Bus { get; set; }

    /// <summary>Play as soon as the source is enabled (for sources set up in content).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying => _state == State.Playing;

    public bool IsPaused => _state == State.Paused;

    /// <summary>Seconds into the clip; setting it moves playback there.</summary>
    public float Position
    {
        get => (float)_position;
        set
        {
            double length = _clip?.Length ?? 0;
            _position = float.IsFinite(value) ? Math.Clamp(value, 0, length) : 0;
            RequestDeviceSync(hardStart: true);
        }
    }

    /// <summary>The device takes up playback from the current position at its next buffer; a hard start skips the fade-in.</summary>
    internal void RequestDeviceSync(bool hardStart) => Voice.RequestSync(_position, hardStart);

    /// <summary>
    /// Plays the clip from its start (again, if it was playing or paused). Does nothing without a clip, or while the
    /// source is disabled or its object inactive.
    /// </summary>
    public void Play()
    {
        if (_clip is null || !IsActiveAndEnabled) return;
        _state = State.Playing;
        _position = 0;
        RequestDeviceSync(hardStart: true);
    }

    /// <summary>Holds playback where it is; <see cref="Resume"/> goes on from there.</summary>
    public void Pause()
    {
        if (_state == State.Playing) _state = State.Paused;
    }

    /// <summary>Goes on after <see cref="Pause"/>; does nothing unless paused.</summary>
    public void Resume()
    {
        if (_state != State.Paused || !IsActiveAndEnabled) return;
        _state = State.Playing;
        RequestDeviceSync(hardStart: false);
    }

    /// <summary>Stops and goes back to the start.</summary>
    public void Stop()
    {
        _state = State.Stopped;
        _position = 0;
        Voice.Finishing = false;
    }

    /// <summary>Moves playback on by <paramref name="seconds"/> of game time.</summary>
    internal void Advance(double seconds)
    {
        if (_state != State.Playing || _clip is null) return;
        double length = _clip.Length;
        _position += seconds;
        if (_position < length - EndTolerance) return;
        if (Loop && length > 0)
        {
            _position %= length;
            return;
        }
        Stop();
        Voice.Finishing = true;
    }

    protected internal override void OnEnable()
    {
        Engine.GetSystem<AudioSystem>().Add(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        // A clip that has just ended keeps its device tail; one cut short fades.
        bool finishing = Voice.Finishing;
        Stop();
        Voice.Finishing = finishing;
        Engine.GetSystem<AudioSystem>().Remove(this);
    }
}
