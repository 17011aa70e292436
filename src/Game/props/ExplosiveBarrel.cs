using Arcstar.Platform.Audio;
using Arcstar.Platform.Effects;
using Arcstar.Platform.Physics;

namespace Arcstar.Game;

/// <summary>
/// An explosive barrel, on the barrel's root; its direct child "barrel" holds the trigger the shuriken enters. The
/// explosion kills every enemy in its radius, hurts the boss there, breaks breakables and money boxes, and throws
/// every loose body in the radius away from the barrel, but none of the boss's.
/// </summary>
public sealed class ExplosiveBarrel : Behaviour
{
    public const string Sound = "sound/zuvo_explosion_rocket";

    /// <summary>Breakables and money boxes caught in the blast break with this strength.</summary>
    public const float BreakStrength = 200f;

    /// <summary>Whatever the boss's own count of hits, the blast counts as one shuriken hit.</summary>
    private const int BossDamage = 10;

    /// <summary>The intact model (with the trigger) and the fuse, both gone at the explosion.</summary>
    public SceneObject? Barrel;
    public SceneObject? Fuse;
    public ParticleEffect? Explosion;

    public float Radius = 3f;

    /// <summary>The force factor for the enemies killed and the strength of the impulse on loose bodies.</summary>
    public float Power = 150f;
    public float UpwardsModifier = 3f;

    private readonly List<Collider> _caught = [];

    /// <summary>Sets the barrel off. It has no guard of its own: the destroyed trigger keeps it from going off twice.</summary>
    public void SetOff()
    {
        Scene.Destroy(Barrel);
        Scene.Destroy(Fuse);
        Explosion?.Play();
        Explode();
    }

    public void Explode()
    {
        Vec3 centre = Transform.Position;
        PlaySound();

        foreach (Enemy enemy in Scene.FindComponents<Enemy>())
        {
            Vec3 away = enemy.Transform.Position - centre;
            if (away.Length() < Radius) enemy.AddDamage(away, Power, ShurikenKind.Standard, true);
        }
        if (Scene.FindComponent<Boss>() is { } boss)
        {
            Vec3 away = boss.Transform.Position - centre;
            if (away.Length() < Radius) boss.AddDamage(away, Power, ShurikenKind.Standard, true, BossDamage);
        }

        Engine.GetSystem<PhysicsWorld>().OverlapSphere(centre, Radius, _caught);
        foreach (Collider collider in _caught)
        {
            if (!collider.Exists()) continue;
            SceneObject hit = collider.Object;
            if (hit.GetComponent<RigidBody>() is not { } body) continue;
            if (hit.Name == SceneNames.ShurikenBody || hit.Name.Contains(SceneNames.NotExplosivePart, StringComparison.Ordinal)) continue;
            if (hit.Name.Contains(SceneNames.BreakablePart, StringComparison.Ordinal))
                hit.GetComponent<Breakable>()?.Activate(Transform, BreakStrength);
            if (hit.Name.Contains(SceneNames.MoneyBoxPart, StringComparison.Ordinal))
                hit.GetComponent<MoneyBox>()?.Activate(Transform, BreakStrength);
            if (hit.GetComponent<MeshCollider>() is { } mesh) mesh.Enabled = false;
            // The boss is tagged for the shuriken, not "boss": its own bodies (the root's, which walks it, the bones'
            // and the plates it still wears) are known by the behaviour above them. Freed, they flung the living boss away.
            if (!hit.CompareTag(SceneNames.BossTag) && hit.GetComponentInParent<Boss>() is null)
            {
                body.SetKinematic(false, keepVelocity: true);
                body.AddExplosionImpulse(Power, centre, Radius, UpwardsModifier);
            }
        }
        _caught.Clear();
    }

    private void PlaySound()
    {
        if (Engine.Content.LoadAsset<AudioClip>(Sound) is not { } clip) return;
        AudioSource source = Object.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = false;
        source.Play();
    }
}
