using Arcstar.Platform.Content;

namespace Arcstar.Game;

/// <summary>
/// The spinning shuriken of the shop's trail page: it circles its <see cref="Target"/> and drags the selected trail
/// behind it, the same trail templates the thrown shuriken uses. It lives in a space of 170 units to the metre, so the
/// particle trails, scaled by 170, look as they do in flight; the plain and rainbow ribbons, whose widths are in world
/// units whatever their scale, keep the template's own.
/// </summary>
public sealed class ShurikenPreview : Behaviour
{
    public const float SpeedRotation = 350f;
    public const float TrailScale = 170f;
    private const int PlainTrail = 0;
    private const int RainbowTrail = 8;

    /// <summary>The centre of the circle.</summary>
    public Transform? Target;

    private GameController? _controller;

    /// <summary>The trail now behind the shuriken; the shop destroys it through this when it closes.</summary>
    public SceneObject? Trail { get; set; }

    protected override void OnStart() => _controller = GameController.Of(Scene);

    protected override void OnEnable() => SetSkinTrail();

    /// <summary>Puts the trail of the selected trail number behind the shuriken, in place of the one it had.</summary>
    public void SetSkinTrail()
    {
        // The preview can be enabled before its first frame.
        _controller ??= GameController.Of(Scene);
        if (_controller is null) return;
        if (Trail is not null) Scene.Destroy(Trail);
        Trail = MakeTrail(this, _controller.Progress.SelectedTrail);
    }

    protected override void OnFixedStep() => Circle(this, Target, Trail);

    /// <summary>
    /// Makes the trail of a trail number where <paramref name="shuriken"/> is, beside it under its parent: every trail but
    /// the plain and the rainbow ribbon at 170 times its template's scale. Null when the template is missing.
    /// </summary>
    public static SceneObject? MakeTrail(Behaviour shuriken, int trail)
    {
        string path = Shuriken.TrailOf(trail);
        Template? template = shuriken.Engine.Content.LoadTemplate(path);
        if (template is null)
        {
            shuriken.Engine.Log.Warn($"{shuriken.Object.Path}: no trail template '{path}'");
            return null;
        }
        Transform at = shuriken.Transform;
        SceneObject made = shuriken.Scene.Instantiate(template, at.Position, at.Rotation, at.Parent);
        if (trail is not PlainTrail and not RainbowTrail)
            made.Transform.LocalScale *= TrailScale;
        return made;
    }

    /// <summary>One physics step of the circle: the shuriken turns about its target's upright axis and the trail follows it.</summary>
    public static void Circle(Behaviour shuriken, Transform? target, SceneObject? trail)
    {
        Transform t = shuriken.Transform;
        if (target is not null)
        {
            Quat turn = Quat.CreateFromAxisAngle(Vec3.UnitY, SpeedRotation * shuriken.Time.FixedDeltaTime * MathX.Deg2Rad);
            Vec3 centre = target.Position;
            t.SetPositionAndRotation(centre + Vec3.Transform(t.Position - centre, turn), turn * t.Rotation);
        }
        if (trail.Exists()) trail.Transform.Position = t.Position;
    }
}
