using Arcstar.Platform.Audio;

namespace Arcstar.Game;

/// <summary>
/// The music player on "backSound". It lives for the whole run (it survives every scene change) and plays the track
/// of each level: a track that is already playing goes on uninterrupted across a scene change.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    // The track names, as the level table gives them.
    public const string Standard = "standart";
    public const string SnowTrack = "snow";
    public const string CaveTrack = "cave";
    public const string SpaceTrack = "space";

    public AudioClip? StandardFirstHalf;
    public AudioClip? StandardSecondHalf;
    public AudioClip? Snow;
    public AudioClip? Cave;
    public AudioClip? Space;
    private string _requested = "";
    private string _started = "";
    private AudioSource? _source;

    /// <summary>The track asked for last.</summary>
    public string CurrentTrack => _requested;

    protected override void OnStart()
    {
        Scene.KeepAcrossLoads(Object);
        _source = GetComponent<AudioSource>();
    }

    /// <summary>The track of a level number.</summary>
    public static string TrackOfLevel(int level) => level switch
    {
        >= 13 and <= 16 => SnowTrack,
        >= 17 and <= 20 => CaveTrack,
        >= 21 and <= 24 => SpaceTrack,
        >= 25 and <= 28 => Standard,
        >= 29 and <= 31 => CaveTrack,
        32 or 33 => Standard,
        34 => SpaceTrack,
        _ => Standard,
    };

    /// <summary>Starts the track of level <paramref name="level"/> unless it is playing already.</summary>
    public void Play(int level)
    {
        // The level's controller may ask before this player's own first frame.
        _source ??= GetComponent<AudioSource>();
        if (_source is null) return;
        string track = TrackOfLevel(level);
        _requested = track;
        if (_source.IsPlaying && _started == track)
            return;
        // A chain of halves still waiting (the music was paused for an advert, then the level reloaded) would cut
        // into the new one, so every start begins from a single chain.
        StopAllRoutines();
        if (track == Standard)
        {
            StartRoutine(PlayFirstHalf());
        }
        else
        {
            _source.Clip = track == SnowTrack ? Snow : track == CaveTrack ? Cave : Space;
            _source.Volume = ListenerVolume;
            _source.Loop = true;
            _source.Play();
        }
        _started = track;
        // The next level may open another world: its song is made while this one plays, to start from its first note.
        Prepare(level + 1);
    }

    /// <summary>
    /// Starts rendering the track of level <paramref name="level"/> in the background, so that it sounds from its first
    /// note when the level plays it. Songs are rendered only when wanted; without a device nothing is heard, so nothing is made.
    /// </summary>
    public void Prepare(int level)
    {
        if (!Engine.GetSystem<AudioSystem>().HasDevice) return;
        foreach (AudioClip? clip in TrackClips(TrackOfLevel(level)))
            clip?.Prepare();
    }

    private AudioClip?[] TrackClips(string track) => track switch
    {
        Standard => [StandardFirstHalf, StandardSecondHalf],
        SnowTrack => [Snow],
        CaveTrack => [Cave],
        _ => [Space],
    };

    public void Pause()
    {
        if (_source is { IsPlaying: true }) _source.Pause();
    }

    public void Resume()
    {
        if (_source is null) return;
        _source.Volume = ListenerVolume;
        if (!_source.IsPlaying) _source.Resume();
    }

    private float ListenerVolume => Engine.GetSystem<AudioSystem>().ListenerVolume;

    // The standard track is two halves that take turns for as long as it is wanted.
    private IEnumerator<Wait> PlayFirstHalf()
    {
        if (!PlayHalf(StandardFirstHalf)) yield break;
        yield return Wait.Seconds(StandardFirstHalf!.Length);
        StartRoutine(PlaySecondHalf());
    }

    private IEnumerator<Wait> PlaySecondHalf()
    {
        if (!PlayHalf(StandardSecondHalf)) yield break;
        yield return Wait.Seconds(StandardSecondHalf!.Length);
        StartRoutine(PlayFirstHalf());
    }

    private bool PlayHalf(AudioClip? clip)
    {
        if (_source is null || clip is null) return false;
        _source.Clip = clip;
        _source.Volume = ListenerVolume;
        _source.Play();
        return true;
    }
}
