using Arcstar.Platform.Physics;

namespace Arcstar.Game;

/// <summary>A pickup the shuriken flies through to lengthen the wait before the stage is judged; it counts once.</summary>
public sealed class TimePickup : Behaviour
{
    /// <summary>Seconds added to the judgement's wait.</summary>
    public float Seconds;

    private bool _taken;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_taken || other.Object.Name != SceneNames.ShurikenBody) return;
        _taken = true;
        GameController.Of(Scene)?.Flow.AddWaitTime(Seconds);
        Scene.Destroy(Object);
    }
}
