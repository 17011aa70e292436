namespace Arcstar.Platform.Audio;

/// <summary>An audio device: it takes as many mixed samples as it needs, once a frame.</summary>
internal interface IAudioOutput : IDisposable
{
    void Pump(AudioMixer mixer);
}
