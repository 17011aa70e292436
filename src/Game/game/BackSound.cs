using Arcstar.Platform.Audio;

namespace Arcstar.Game;

/// <summary>
/// The music player on "backSound". It lives for the whole run (it survives every scene change) and plays the track
/// of each level: a track that is already playing goes on uninterrupted across a scene change.
/// </summary>
public sealed class BackSound : Behaviour
{
    public const string Standart = "standart";
    public const string Snow = "snow";
    public const string Cave = "cave";
    public const string Space = "space";

    public AudioClip? firstStandart;
    public AudioClip? secondStandart;
    public AudioClip? snow;
    public AudioClip? cave;
    public AudioClip? kosmos;
    private string _currSound = "";
    private string _lastSound = "";
    private AudioSource? _as;

    public string CurrentTrack => _currSound;

    protected override void OnStart()
    {
        Scene.KeepAcrossLoads(Object);
        _as = GetComponent<AudioSource>();
    }

    /// <summary>The track of a level number.</summary>
    public static string getSoundLevel(int lvl) => lvl switch
    {
        >= 13 and <= 16 => Snow,
        >= 17 and <= 20 => Cave,
        >= 21 and <= 24 => Space,
        >= 25 and <= 28 => Standart,
        >= 29 and <= 31 => Cave,
        32 or 33 => Standart,
        34 => Space,
        _ => Standart,
    };

    public void play(int lvl)
    {
        // The level's controller may ask before this player's own first frame.
        _as ??= GetComponent<AudioSource>();
        if (_as is null) return;
        string t = getSoundLevel(lvl);
        _currSound = t;
        if (_as.IsPlaying && _lastSound == t)
            return;
        // A chain of halves still waiting (the music was paused for an advert, then the level reloaded) would cut
        // into the new one, so every start begins from a single chain.
        StopAllRoutines();
        if (t == Standart)
        {
            StartRoutine(playAudioFirstStandart());
        }
        else
        {
            _as.Clip = t == Snow ? snow : t == Cave ? cave : kosmos;
            _as.Volume = ListenerVolume;
            _as.Loop = true;
            _as.Play();
        }
        _lastSound = t;
    }

    public void paused()
    {
        if (_as is { IsPlaying: true }) _as.Pause();
    }

    public void unPaused()
    {
        if (_as is null) return;
        _as.Volume = ListenerVolume;
        if (!_as.IsPlaying) _as.Resume();
    }

    private float ListenerVolume => Engine.GetSystem<AudioSystem>().ListenerVolume;

    private IEnumerator<Wait> playAudioFirstStandart()
    {
        if (!PlayHalf(firstStandart)) yield break;
        yield return Wait.Seconds(firstStandart!.Length);
        StartRoutine(playAudioSecondStandart());
    }

    private IEnumerator<Wait> playAudioSecondStandart()
    {
        if (!PlayHalf(secondStandart)) yield break;
        yield return Wait.Seconds(secondStandart!.Length);
        StartRoutine(playAudioFirstStandart());
    }

    private bool PlayHalf(AudioClip? clip)
    {
        if (_as is null || clip is null) return false;
        _as.Clip = clip;
        _as.Volume = ListenerVolume;
        _as.Play();
        return true;
    }
}
