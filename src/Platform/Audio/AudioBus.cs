namespace Arcstar.Platform.Audio;

/// <summary>The two groups of sources whose loudness the player sets apart.</summary>
public enum AudioBus
{
    Effects,
    Music,
}
