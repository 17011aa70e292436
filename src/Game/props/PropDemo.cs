using Arcstar.Platform.Content;

namespace Arcstar.Game;

/// <summary>
/// For the gallery: makes its prop anew every <see cref="Interval"/> seconds and, <see cref="Delay"/> seconds later,
/// sets it off as the shuriken would: a barrel explodes, a breakable or money box breaks, a ship is launched, a
/// hanging log or box drops.
/// Whatever the last round left below the demo's object goes first.
/// </summary>
public sealed class PropDemo : Behaviour
{
    public Template? Template;
    public float Interval = 6f;
    public float Delay = 2f;

    protected override void OnStart()
    {
        if (Template is not null) StartRoutine(Rounds());
    }

    private IEnumerator<Wait> Rounds()
    {
        while (true)
        {
            for (int i = Transform.ChildCount - 1; i >= 0; i--)
                Scene.Destroy(Transform.GetChild(i).Object);
            SceneObject prop = Scene.Instantiate(Template!, Transform.Position, Transform.Rotation, Transform);
            yield return Wait.Seconds(Delay);
            if (prop.Exists()) SetOff(prop);
            yield return Wait.Seconds(Interval - Delay);
        }
    }

    private void SetOff(SceneObject prop)
    {
        prop.GetComponent<ExplosiveBarrel>()?.SetOff();
        prop.GetComponent<Breakable>()?.Activate(Transform, 0);
        prop.GetComponent<Ship>()?.Launch();
        if (prop.GetComponent<WoodenProp>() is not null) prop.GetComponent<Platform.Physics.RigidBody>()?.SetKinematic(false, keepVelocity: false);
    }
}
