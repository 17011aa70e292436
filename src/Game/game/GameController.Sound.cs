using Arcstar.Platform.Audio;

namespace Arcstar.Game;

/// <summary>Sound effects by name, the music switch and the global mute.</summary>
public sealed partial class GameController
{
    /// <summary>
    /// Plays "sound/" + <paramref name="names"/> once on a source of its own, removed when the clip has ended, so
    /// that calls overlap freely. A name without a clip plays nothing.
    /// </summary>
    public void playSound(string names, float val)
    {
        AudioClip? clip = Engine.Content.LoadAsset<AudioClip>("sound/" + names);
        if (clip is null)
        {
            Engine.Log.Warn($"no sound 'sound/{names}'");
            return;
        }
        AudioSource source = Object.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = false;
        source.Play();
        source.Volume = val;
        Scene.Destroy(source, clip.Length);
    }

    /// <summary>An advert went on screen.</summary>
    public void stopMusic() => _backSound?.paused();

    /// <summary>An advert is gone, or the music was switched on.</summary>
    public void playMusic() => _backSound?.unPaused();

    /// <summary>The game's only mute: the listener volume, 1 with music on, 0 with it off.</summary>
    public void SetListenerVolume(bool musicOn) => Engine.GetSystem<AudioSystem>().ListenerVolume = musicOn ? 1f : 0f;
}
