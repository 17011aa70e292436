using Arcstar.Platform.Audio.Raylib;

namespace Arcstar.Platform.Audio;

/// <summary>
/// The audio of one engine: the enabled sources, the global listener volume, the volumes of the music and effects
/// buses, and the audio device. Once a frame,
/// after the after-every-frame calls, every source moves on by the frame's game time and the device takes its mix.
/// A windowed engine opens the device when the system is created (the first source enabled, or an explicit
/// <see cref="OpenDevice"/>); a headless engine, or a machine without sound, plays silently with the same timing.
/// The device is closed when the engine shuts down.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    public const int SampleRate = AudioClip.DefaultSampleRate;

    private readonly List<AudioSource> _sources = [];
    private float _listenerVolume = 1f;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;
    private IAudioOutput? _output;
    private AudioMixer? _mixer;
    private bool _deviceFailed;

    public override int Order => 1000;

    /// <summary>Scales every source, 0 (silent) to 1. The game's only mute.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>True while the game is paused because the window lost the focus: sources hold and the device plays silence.</summary>
    public bool Paused { get; private set; }

    /// <summary>Scales the sources of the music bus, 0 to 1 (the player's music volume).</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Scales the sources of the effects bus, 0 to 1 (the player's effects volume).</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The volume of a bus.</summary>
    public float BusVolume(AudioBus bus) => bus == AudioBus.Music ? _musicVolume : _effectsVolume;

    /// <summary>True while an audio device is open.</summary>
    public bool HasDevice => _output is not null;

    internal IAudioOutput? Output => _output;

    /// <summary>The enabled sources.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    protected internal override void Attached()
    {
        Paused = Engine.PausedByFocus;
        if (!Engine.Headless) OpenDevice();
    }

    protected internal override void FocusChanged(bool focused) => Paused = !focused;

    /// <summary>
    /// Opens the audio device if the engine is windowed and it is not open yet. When that fails, one line goes to the
    /// log and the game stays silent; later calls do not try again.
    /// </summary>
    public bool OpenDevice()
    {
        if (_output is not null) return true;
        if (Engine.Headless || _deviceFailed) return false;
        IAudioOutput? output = RaylibAudioOutput.TryOpen(Engine.Log, SampleRate);
        if (output is null)
        {
            _deviceFailed = true;
            return false;
        }
        UseOutput(output);
        return true;
    }

    /// <summary>Plays through <paramref name="output"/> from now on (tests stand in for a device this way).</summary>
    internal void UseOutput(IAudioOutput? output)
    {
        _output?.Dispose();
        _output = output;
        _mixer = output is null ? null : new AudioMixer(this);
        foreach (AudioSource s in _sources)
        {
            s.Voice = new DeviceVoice();
            if (s.IsPlaying) s.RequestDeviceSync(hardStart: true);
        }
    }

    internal void Add(AudioSource s)
    {
        if (s.SystemIndex >= 0) return;
        s.SystemIndex = _sources.Count;
        _sources.Add(s);
    }

    internal void Remove(AudioSource s)
    {
        int i = s.SystemIndex;
        if (i < 0) return;
        int last = _sources.Count - 1;
        if (i != last)
        {
            _sources[i] = _sources[last];
            _sources[i].SystemIndex = i;
        }
        _sources.RemoveAt(last);
        s.SystemIndex = -1;
        _mixer?.Detach(s);
    }

    protected internal override void EndFrame()
    {
        double dt = Engine.Time.FrameDeltaTime;
        foreach (AudioSource s in _sources)
            s.Advance(dt);
        if (_output is null) return;
        try
        {
            _output.Pump(_mixer!);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Engine.Log.Error($"the audio device failed and sound is off: {e.Message}");
            UseOutput(null);
            _deviceFailed = true;
        }
    }

    protected internal override void Shutdown() => UseOutput(null);
}
