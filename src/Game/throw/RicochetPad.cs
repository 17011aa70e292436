using Arcstar.Platform.Physics;

namespace Arcstar.Game;

/// <summary>
/// A ricochet pad, on the pad's "props": a shuriken that flies into its catch sphere is sent off in a straight line
/// along the pad's arrow ("direction/start" to "direction/end"). It rests for a second after each catch, and a
/// shuriken that strikes its solid body instead breaks it for good.
/// </summary>
public sealed class RicochetPad : Behaviour
{
    private const float RestSeconds = 1f;
    private const float TouchTolerance = 1e-4f;

    /// <summary>How long the straight flight lasts, and its speed factor.</summary>
    public float FlightSeconds = 3f;
    public float Speed = 2f;

    /// <summary>The catch sphere's radius as the aim path tests it.</summary>
    public float Radius = 0.5f;

    /// <summary>The shuriken struck the pad's solid body: it no longer redirects.</summary>
    public bool IsBroken;

    private bool _resting;

    public bool IsResting => _resting;

    /// <summary>Breaks the pad. Nothing in the game calls it; the shuriken sets <see cref="IsBroken"/> itself.</summary>
    public void Break() => IsBroken = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsBroken || _resting || !other.Object.Name.Contains(SceneNames.ShurikenBody, StringComparison.Ordinal)) return;
        if (!InCatchSphere(other)) return;
        other.Object.GetComponent<Shuriken>()?.SetRicochet(Object);
        _resting = true;
        StartRoutine(Rest());
        GameController.Of(Scene)?.PlaySound("zuvo_target_hit", 0.5f);
    }

    /// <summary>
    /// Entries come for every collider of "props", the solid body's too: only a shuriken that touches one of the
    /// pad's triggers (its catch sphere) is caught; one that strikes the body alone breaks the pad instead, which is
    /// the shuriken's own business.
    /// </summary>
    private bool InCatchSphere(Collider other)
    {
        foreach (Collider trigger in Object.GetComponents<Collider>())
        {
            if (!trigger.IsTrigger || !trigger.Enabled) continue;
            Vec3 nearest = other.ClosestPoint(trigger.Transform.TransformPoint(trigger.Center));
            if (Vec3.DistanceSquared(trigger.ClosestPoint(nearest), nearest) < TouchTolerance) return true;
        }
        return false;
    }

    private IEnumerator<Wait> Rest()
    {
        yield return Wait.Seconds(RestSeconds);
        _resting = false;
    }
}
