using Arcstar.Platform.Animation;
using Arcstar.Platform.Physics;

namespace Arcstar.Game;

/// <summary>
/// Switches a figure between animated (kinematic bones, one capsule on the root takes the hits) and ragdoll (physical
/// bones, capsule off). Figures start animated and turn ragdoll once, at death.
/// </summary>
public sealed class RagdollController : Behaviour
{
    /// <summary>Shown to designers; the switch itself acts on every body found at the moment of the call.</summary>
    public List<RigidBody> RagdollBodies = [];

    private readonly List<RigidBody> _bodies = [];

    protected override void OnStart() => DisablePhysics();

    public void DisablePhysics()
    {
        foreach (RigidBody body in Bodies())
            body.SetKinematic(true, keepVelocity: false);
        if (GetComponent<CapsuleCollider>() is { } capsule) capsule.Enabled = true;
    }

    /// <summary>Turns the figure into a ragdoll; <paramref name="resetMotion"/> stops its bodies and frees their axes first.</summary>
    public void EnablePhysics(bool resetMotion)
    {
        if (GetComponent<Animator>() is { } anim) anim.Enabled = false;
        foreach (RigidBody body in Bodies())
        {
            if (resetMotion)
            {
                body.Velocity = Vec3.Zero;
                body.Constraints = RigidBodyConstraints.None;
            }
            body.SetKinematic(false, keepVelocity: true);
        }
        if (GetComponent<CapsuleCollider>() is { } capsule) capsule.Enabled = false;
    }

    private List<RigidBody> Bodies()
    {
        _bodies.Clear();
        Object.GetComponentsInChildren(_bodies, includeInactive: true);
        return _bodies;
    }
}
