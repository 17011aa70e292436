using Arcstar.Platform.Physics;

namespace Arcstar.Game;

/// <summary>
/// A boat that runs enemies down: anything tagged "StopFly" it touches ends it, and an enemy among them dies. An
/// animation or designer event can launch it upwards (<see cref="Launch"/>).
/// </summary>
public sealed class Ship : Behaviour
{
    private const float LaunchImpulse = 500f;
    private const float RemoveAfterLaunch = 3f;
    private const float RamForce = 3f;

    /// <summary>The boat's body.</summary>
    public RigidBody? Body;

    public void Launch()
    {
        Body?.AddForce(Transform.Up * LaunchImpulse, ForceMode.Impulse);
        Scene.Destroy(Object, RemoveAfterLaunch);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        SceneObject hit = other.Object;
        if (!hit.CompareTag(SceneNames.StopFlyTag)) return;
        if (hit.Name.Contains(SceneNames.EnemyPart, StringComparison.Ordinal))
            hit.GetComponent<Enemy>()?.AddDamage(hit.Transform.Position - Transform.Position, RamForce, ShurikenKind.Standard, false);
        Scene.Destroy(Object);
    }
}
