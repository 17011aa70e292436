/*
 * Decides what the shuriken's trigger touches do to the scene and whether they end the throw. In
 * OnTriggerEnter the pad check runs first, then the tag selects HitStopFly, which branches on the
 * object's name, or HitCoin. Branches act on components of the struck object or its parent and
 * call StopFlight where the shuriken should halt. StopFlight works only while _flying is set, so
 * SetPath must have run, and later stops in the same throw do nothing.
 */
using Arcstar.Platform.Content;
using Arcstar.Platform.Physics;

namespace Arcstar.Game;

/// <summary>
/// What the shuriken does to what it touches, told apart by tag and name: enemies die and it flies on; walls, traps,
/// shields and the like shake the camera and stop it (the stage-4 fire shuriken flies through them); breakables and
/// money boxes break, barrels explode; coins pay 4.
/// </summary>
public sealed partial class Shuriken
{
    /// <summary>
    /// Multiplies the offset from the shuriken to the struck body, so the impulse grows with
    /// distance: 0.5 units apart gives 500.
    /// </summary>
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
        if (!_straightFlight && parent is not null && parent.Object.Name.Contains(SceneNames.RicochetPadName, StringComparison.Ordinal))
        {
            // The catch sphere is a trigger, so it leaves here without breaking the pad or
            // reaching the tag checks. Once a pad has caught the shuriken, _straightFlight skips
            // this whole block, so being moved onto the pad's spot does not break the pad either.
            if (other.IsTrigger) return;
            if (hit.GetComponent<RicochetPad>() is { } pad) pad.IsBroken = true;
            Shake();
            HitEffectHere();
            HitSound();
            StopFlight(hit.Transform.Position, false);
        }

        if (hit.CompareTag(SceneNames.StopFlyTag))
            HitStopFly(hit, parent);
        else if (hit.CompareTag(SceneNames.CoinTag))
            HitCoin(hit);
    }

    private void HitStopFly(SceneObject hit, Transform? parent)
    {
        string name = hit.Name;
        Vec3 toHit = hit.Transform.Position - Moved.Position;
        if (Has(name, SceneNames.EnemyPart))
        {
            hit.GetComponent<Enemy>()?.AddDamage(toHit, 1, ShurikenKind.Standard, false);
        }
        else if (Has(name, SceneNames.BossPart))
        {
            hit.GetComponent<Boss>()?.AddDamage(toHit, 1, ShurikenKind.Standard, false, 10);
            StopFlight(hit.Transform.Position, true);
        }
        else if (Has(name, SceneNames.WallPart) || Has(name, SceneNames.LoosePropPart))
        {
            if (!_isFire) StopFlight(hit.Transform.Position, false);
            if (hit.GetComponent<RigidBody>() is { } body)
                body.AddForce((body.Transform.Position - Transform.Position) * WallPush, ForceMode.Impulse);
            Shake();
            HitSound();
        }
        else if (name == SceneNames.Trap)
        {
            foreach (RigidBody body in BodiesUnder(parent))
            {
                body.SetKinematic(false, keepVelocity: true);
                Shake();
            }
            if (!_isFire) StopFlight(hit.Transform.Position, false);
            HitSound();
        }
        else if (name == SceneNames.Props)
        {
            // This branch has no StopFlight, so the shuriken flies on whether or not it is fire.
            // Effects are made per freed body, three bodies giving three, while the sound plays
            // once.
            foreach (RigidBody body in BodiesUnder(parent))
            {
                if (body.GetComponent<MeshCollider>() is { } mesh) mesh.Enabled = false;
                body.SetKinematic(false, keepVelocity: true);
                body.AddExplosionImpulse(PropsBlast, Transform.Position, PropsBlastRadius, 0);
                HitEffectHere();
            }
            HitSound();
        }
        else if (Has(name, SceneNames.BreakablePart))
        {
            Shake();
            // Activated before StopFlight, so this call has already been made when the
            // controller's ThrowEnded runs.
            hit.GetComponent<Breakable>()?.Activate(Transform, 0);
            HitEffectHere();
            if (!_isFire) StopFlight(hit.Transform.Position, false);
            HitSound();
        }
        else if (Has(name, SceneNames.MoneyBoxPart))
        {
            hit.GetComponent<MoneyBox>()?.Activate(Transform, 0);
            HitEffectHere();
            HitSound();
        }
        else if (name == SceneNames.Barrel)
        {
            // The barrel component is looked up on the struck object's parent; without a parent
            // nothing is set off, but the shake and the stop test still run.
            parent?.Object.GetComponent<ExplosiveBarrel>()?.SetOff();
            Shake();
            if (!_isFire) StopFlight(hit.Transform.Position, false);
        }
        else if (Has(name, SceneNames.ShieldPart))
        {
            Shake();
            if (!_isFire) StopFlight(hit.Transform.Position, false);
            HitSound();
        }
    }

    private void HitCoin(SceneObject coin)
    {
        // Without a controller no coins are paid and no sound plays, but the coin is still
        // collected.
        _controller?.Coins.AddLevelCoins(CoinValue);
        coin.GetComponent<Coin>()?.Collect();
        _controller?.PlaySound("money_" + Random.Range(1, 8).ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
    }

    private static bool Has(string name, string part) => name.Contains(part, StringComparison.Ordinal);

    /// <summary>Every rigid body on the object and below it; the list is reused by the next call.</summary>
    private List<RigidBody> BodiesUnder(Transform? root)
    {
        _bodies.Clear();
        root?.Object.GetComponentsInChildren(_bodies, includeInactive: false);
        return _bodies;
    }

    private void Shake() => Scene.FindWithTag(SceneNames.MainCameraTag)?.GetComponent<CameraShake>()?.Shake();

    private void HitEffectHere()
    {
        Template? effect = Engine.Content.LoadTemplate(HitEffect);
        if (effect is null) return;
        SceneObject made = Scene.Instantiate(effect, Transform.Position, Transform.Rotation, _controller?.Flow.StageContainer?.Transform);
        Scene.Destroy(made, HitEffectSeconds);
    }

    /// <summary>
    /// Also listed in Sounds, so changing this name changes what the hero reads ahead.
    /// </summary>
    private const string HitSoundName = "zuvo_target_hit";

    private void HitSound() => _controller?.PlaySound(HitSoundName, 0.5f);
}
