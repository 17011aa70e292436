using Raylib_cs;

namespace Arcstar.Platform.Audio.Raylib;

/// <summary>
/// The audio device through raylib: one 32-bit float mono stream that the mixer refills once a frame. The stream's
/// two buffers of <see cref="BufferFrames"/> samples (46 ms each at 44.1 kHz) carry the sound over a slow frame.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private const int BufferFrames = 2048;

    private readonly float[] _buffer = new float[BufferFrames];
    private AudioStream _stream;
    private bool _started;
    private bool _open = true;

    private RaylibAudioOutput(AudioStream stream) => _stream = stream;

    /// <summary>Buffers handed to the device so far.</summary>
    public long BuffersFilled { get; private set; }

    /// <summary>Opens the device and its stream, or logs one line and returns null.</summary>
    public static RaylibAudioOutput? TryOpen(Logger log, int sampleRate)
    {
        try
        {
            Hosting.Raylib.RaylibLog.RouteTo(log);
            AlsaLog.RouteTo(log);
            Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                log.Warn("no audio device could be opened: the game runs without sound");
                return null;
            }
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            AudioStream stream = Raylib_cs.Raylib.LoadAudioStream((uint)sampleRate, 32, 1);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
            {
                Raylib_cs.Raylib.CloseAudioDevice();
                log.Warn("the audio device refused a sound stream: the game runs without sound");
                return null;
            }
            return new RaylibAudioOutput(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warn($"the audio library could not be loaded ({e.Message}): the game runs without sound");
            return null;
        }
    }

    public void Pump(AudioMixer mixer)
    {
        if (!_open) return;
        // Both halves may be empty after a long frame; more than that is never asked for.
        for (int i = 0; i < 2 && Raylib_cs.Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            mixer.Render(_buffer);
            fixed (float* p = _buffer)
                Raylib_cs.Raylib.UpdateAudioStream(_stream, p, BufferFrames);
            BuffersFilled++;
        }
        if (!_started)
        {
            Raylib_cs.Raylib.PlayAudioStream(_stream);
            _started = true;
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib_cs.Raylib.StopAudioStream(_stream);
        Raylib_cs.Raylib.UnloadAudioStream(_stream);
        _stream = default;
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
