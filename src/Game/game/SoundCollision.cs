/*
 * Contacts are filtered by the other object's name and by a flag; one that passes plays through
 * the controller found at start, raises the flag and starts the routine that lowers it.
 */
using Arcstar.Platform.Physics;

namespace Arcstar.Game;

/// <summary>A body-fall sound when its body hits something, at most once every 2 s.</summary>
public sealed class SoundCollision : Behaviour
{
    private const float Quiet = 2f;
    private GameController? _controller;
    private bool _playedLately;

    protected override void OnStart() => _controller = GameController.Of(Scene);

    protected override void OnContact(Collider other)
    {
        string name = other.Object.Name;
        // The shuriken must match by its whole name, a rig bone by any part of it.
        if (name == SceneNames.ShurikenBody || name.Contains(SceneNames.RigBonePart, StringComparison.Ordinal) || _playedLately)
            return;
        _controller?.PlaySound("BodyFall_" + Random.Range(1, 3).ToString(System.Globalization.CultureInfo.InvariantCulture), 0.5f);
        _playedLately = true;
        StartRoutine(QuietThenReady());

        IEnumerator<Wait> QuietThenReady()
        {
            // Contacts during this wait are dropped, not queued.
            yield return Wait.Seconds(Quiet);
            _playedLately = false;
        }
    }
}
