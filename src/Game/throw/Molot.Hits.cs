/*
 * Turns the hammer's trigger touches into effects on the scene. OnTriggerEnter deals with a pad's
 * solid body first, then sends objects tagged StopFly to HitStopFly and those tagged money to
 * HitCoin. HitStopFly picks one branch by object name, and the branches share small helpers for
 * bodies, shake, effect and sound. Ending the throw is left to stopFly, which acts only while
 * setPoint's _ready flag is set and then clears it, so a second touch cannot end the same throw
 * again.
 */
using Arcstar.Platform.Content;
using Arcstar.Platform.Physics;

namespace Arcstar.Game;

/// <summary>
/// What the hammer does to what it touches, told apart by tag and name: enemies die and it flies on; walls, traps,
/// shields and the like shake the camera and stop it (the stage-4 fire hammer flies through them); coins pay 4.
/// </summary>
public sealed partial class Molot
{
    private const float WallPush = 1000f;
    private const float PropsBlast = 10f;
    private const float PropsBlastRadius = 1f;
    private const float HitEffectSeconds = 1f;
    private const int CoinValue = 4;

    private readonly List<RigidBody> _bodies = [];

    protected override void OnTriggerEnter(Collider other)
    {
        SceneObject hit = other.Object;
        Transform? parent = hit.Transform.Parent;

        // The solid body of a ricochet pad (its catch sphere is the pad's own business).
        if (!_isRekoshet && parent is not null && parent.Object.Name.Contains("Ricoshet", StringComparison.Ordinal))
        {
            if (other.IsTrigger) return;
            if (hit.GetComponent<Rekoshet>() is { } pad) pad._isBroken = true;
            Shake();
            HitEffectHere();
            HitSound();
            // The method goes on to the tag checks after this; another stopFly from there returns
            // at once because _ready is now false.
            stopFly(hit.Transform.Position, false);
        }

        if (hit.CompareTag("StopFly"))
            HitStopFly(hit, parent);
        else if (hit.CompareTag("money"))
            HitCoin(hit);
    }

    private void HitStopFly(SceneObject hit, Transform? parent)
    {
        // The first matching branch wins and case counts: a name holding both "enemy" and "Shield"
        // is handled as an enemy only.
        string name = hit.Name;
        Vec3 toHit = hit.Transform.Position - Mover.Position;
        if (Has(name, "enemy"))
        {
            hit.GetComponent<Enemy>()?.addDamage(toHit, 1, MolotType.standart, false);
        }
        else if (Has(name, "boss"))
        {
            hit.GetComponent<BossEnemy>()?.addDamage(toHit, 1, MolotType.standart, false, 10);
            // The boss is damaged before stopFly tells the controller that the throw is over. This
            // stop ignores _isFire, and noForce is true, so the hammer gets no impulse.
            stopFly(hit.Transform.Position, true);
        }
        else if (Has(name, "wall") || Has(name, "propPhiziks"))
        {
            if (!_isFire) stopFly(hit.Transform.Position, false);
            if (hit.GetComponent<RigidBody>() is { } body)
                body.AddForce((body.Transform.Position - Transform.Position) * WallPush, ForceMode.Impulse);
            Shake();
            HitSound();
        }
        else if (name == "lovushka")
        {
            // Bodies are gathered from the parent, so the trap's siblings are freed too. The shake
            // runs once per body; with no parent the list is empty, yet the sound still follows,
            // and so does the stop unless _isFire is set.
            foreach (RigidBody body in BodiesUnder(parent))
            {
                body.SetKinematic(false, keepVelocity: true);
                Shake();
            }
            if (!_isFire) stopFly(hit.Transform.Position, false);
            HitSound();
        }
        else if (name == "props")
        {
            foreach (RigidBody body in BodiesUnder(parent))
            {
                if (body.GetComponent<MeshCollider>() is { } mesh) mesh.Enabled = false;
                // Cleared before the blast, since an impulse does not move a kinematic body.
                body.SetKinematic(false, keepVelocity: true);
                body.AddExplosionImpulse(PropsBlast, Transform.Position, PropsBlastRadius, 0);
                HitEffectHere();
            }
            HitSound();
        }
        else if (Has(name, "brokenProps"))
        {
            Shake();
            HitEffectHere();
            if (!_isFire) stopFly(hit.Transform.Position, false);
            HitSound();
        }
        else if (Has(name, "moneyBox"))
        {
            HitEffectHere();
            HitSound();
        }
        else if (name == "barrel")
        {
            Shake();
            if (!_isFire) stopFly(hit.Transform.Position, false);
        }
        else if (Has(name, "Shield"))
        {
            Shake();
            if (!_isFire) stopFly(hit.Transform.Position, false);
            HitSound();
        }
    }

    private void HitCoin(SceneObject coin)
    {
        _gc?.setTempMoney(CoinValue);
        coin.GetComponent<Gold>()?.startEffect();
        _gc?.playSound("money_" + Random.Range(1, 8).ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
    }

    private static bool Has(string name, string part) => name.Contains(part, StringComparison.Ordinal);

    /// <summary>Every rigid body on the object and below it; the list is reused by the next call.</summary>
    private List<RigidBody> BodiesUnder(Transform? root)
    {
        // Clearing first means a null root yields an empty list rather than the bodies of the last
        // hit.
        _bodies.Clear();
        root?.Object.GetComponentsInChildren(_bodies, includeInactive: false);
        return _bodies;
    }

    private void Shake() => Camera()?.GetComponent<CameraShake>()?.Shake();

    private SceneObject? Camera() => Scene.FindWithTag("MainCamera");

    private void HitEffectHere()
    {
        Template? effect = Engine.Content.LoadTemplate(HitEffect);
        if (effect is null) return;
        SceneObject made = Scene.Instantiate(effect, Transform.Position, Transform.Rotation, _gc?.StageContainer?.Transform);
        // The effect is never parented to the hammer, so it can outlive a hammer destroyed by the
        // same hit; this timer removes it after one second.
        Scene.Destroy(made, HitEffectSeconds);
    }

    private void HitSound() => _gc?.playSound("zuvo_target_hit", 0.5f);
}
