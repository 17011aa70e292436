using Arcstar.Platform.Content;
using Arcstar.Platform.Physics;

namespace Arcstar.Game;

/// <summary>
/// A crate, vase or fence that the shuriken or a blast breaks once: it swaps itself for its broken version, whose
/// pieces fly apart from the blow.
/// </summary>
public sealed class Breakable : Behaviour
{
    private const float PiecesRadius = 2f;

    /// <summary>The broken version: a group of pieces with rigid bodies.</summary>
    public Template? BrokenVersion;

    /// <summary>The blast on the pieces; a blow with a strength of its own replaces it.</summary>
    public float Power = 100f;

    private bool _broken;

    public bool IsBroken => _broken;

    /// <summary>A blow from <paramref name="source"/>: a <paramref name="strength"/> of 0 or less keeps <see cref="Power"/>.</summary>
    public void Activate(Transform source, float strength)
    {
        if (_broken) return;
        if (strength > 0) Power = strength;
        _broken = true;
        BreakInto(this, BrokenVersion, source, Power, upwardsModifier: 0);
    }

    /// <summary>Puts the broken version where the prop stands, blows its pieces apart from the source and removes the prop.</summary>
    internal static void BreakInto(Behaviour prop, Template? broken, Transform source, float power, float upwardsModifier)
    {
        if (broken is not null)
        {
            SceneObject pieces = prop.Scene.Instantiate(broken, prop.Transform.Position, prop.Transform.Rotation, prop.Transform.Parent);
            foreach (RigidBody body in pieces.GetComponentsInChildren<RigidBody>())
                body.AddExplosionImpulse(power, source.Position, PiecesRadius, upwardsModifier);
        }
        prop.Scene.Destroy(prop.Object);
    }
}
