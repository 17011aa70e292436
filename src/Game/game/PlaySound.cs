/*
 * Looks up both components on start, then polls the effect on each update until it is first seen
 * playing.
 */
using Arcstar.Platform.Audio;
using Arcstar.Platform.Effects;

namespace Arcstar.Game;

/// <summary>Plays its object's sound once, when its particle effect starts.</summary>
public sealed class PlaySound : Behaviour
{
    private AudioSource? _sound;
    private ParticleEffect? _effect;
    private bool _played;

    protected override void OnStart()
    {
        _sound = GetComponent<AudioSource>();
        _effect = GetComponent<ParticleEffect>();
    }

    protected override void OnUpdate()
    {
        if (!_played && _effect is { IsPlaying: true })
        {
            // Nothing clears this again, so an effect that stops and restarts stays silent.
            _played = true;
            _sound?.Play();
        }
    }
}
