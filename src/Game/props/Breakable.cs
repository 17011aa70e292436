using Arcstar.Platform.Content;
using Arcstar.Platform.Physics;

namespace Arcstar.Game;

/// <summary>
/// A crate, vase or fence that the shuriken or a blast breaks once: it swaps itself for its broken version, whose
/// pieces fly apart from the blow. A <see cref="MoneyBox"/> breaks the same way and spills coins besides.
/// </summary>
public class Breakable : Behaviour
{
    private const float PiecesRadius = 2f;

    /// <summary>The broken version: a group of pieces with rigid bodies.</summary>
    public Template? BrokenVersion;

    /// <summary>The blast on the pieces; a blow with a strength of its own replaces it.</summary>
    public float Power = 100f;

    private bool _broken;

    public bool IsBroken => _broken;

    /// <summary>How far below the blow the pieces' blast is centred, so that they fly up as well as apart.</summary>
    protected virtual float PiecesLift => 0f;

    // Each prop that may break puts its own broken version by as the stage starts, so that breaking builds nothing.
    protected override void OnStart()
    {
        PutBy(BrokenVersion);
    }

    /// <summary>One more copy of <paramref name="template"/> made ahead for this prop.</summary>
    protected void PutBy(Template? template)
    {
        if (template is not null) Scene.Prepare(template, Scene.SparesOf(template) + 1);
    }

    /// <summary>A blow from <paramref name="source"/>: a <paramref name="strength"/> of 0 or less keeps <see cref="Power"/>.</summary>
    public void Activate(Transform source, float strength)
    {
        if (_broken) return;
        if (strength > 0) Power = strength;
        _broken = true;
        if (BrokenVersion is not null)
        {
            SceneObject pieces = Scene.Instantiate(BrokenVersion, Transform.Position, Transform.Rotation, Transform.Parent);
            foreach (RigidBody body in pieces.GetComponentsInChildren<RigidBody>())
                body.AddExplosionImpulse(Power, source.Position, PiecesRadius, PiecesLift);
        }
        Scene.Destroy(Object);
        OnBroken();
    }

    /// <summary>What else the prop leaves behind once it has broken.</summary>
    protected virtual void OnBroken() { }
}
