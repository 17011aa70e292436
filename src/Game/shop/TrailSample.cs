namespace Arcstar.Game;

/// <summary>
/// The small shuriken in a trail cell: it circles its target with the cell's own trail behind it, as the page's preview
/// does with the selected one. The trail page sets <see cref="TrailNumber"/> from the cell before the sample starts.
/// </summary>
public sealed class TrailSample : Behaviour
{
    public Transform? Target;

    public int TrailNumber;

    private SceneObject? _trail;

    protected override void OnStart() => _trail = ShurikenPreview.MakeTrail(this, TrailNumber);

    protected override void OnFixedStep() => ShurikenPreview.Circle(this, Target, _trail);
}
