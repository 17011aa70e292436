namespace Arcstar.Game;

/// <summary>
/// The markers a designer puts in a stage: "isBumerang" makes it a boomerang stage, "phizikSetting" gives its gravity
/// (the marker's local position) and "wait_longer" the judgement's wait (its world x). They are found once, when the
/// stage starts: in the stage's root whether active or not, else among the scene's active objects. Each then counts
/// while it is active and not destroyed, just as a search by name would see it.
/// </summary>
public sealed class StageMarkers
{
    public static readonly StageMarkers None = new(null, null, null);

    private readonly SceneObject? _boomerang;
    private readonly SceneObject? _gravity;
    private readonly SceneObject? _wait;

    private StageMarkers(SceneObject? boomerang, SceneObject? gravity, SceneObject? wait)
    {
        _boomerang = boomerang;
        _gravity = gravity;
        _wait = wait;
    }

    public static StageMarkers Read(Scene scene, SceneObject? stageRoot) => new(
        Find(scene, stageRoot, SceneNames.BoomerangMarker),
        Find(scene, stageRoot, SceneNames.GravityMarker),
        Find(scene, stageRoot, SceneNames.WaitMarker));

    public bool Boomerang => Counts(_boomerang);

    public Vec3? Gravity => Counts(_gravity) ? _gravity!.Transform.LocalPosition : null;

    public float? WaitSeconds => Counts(_wait) ? _wait!.Transform.Position.X : null;

    /// <summary>A won stage takes its boomerang and gravity markers away.</summary>
    public void RemoveBoomerangAndGravity(Scene scene)
    {
        if (Counts(_boomerang)) scene.Destroy(_boomerang);
        if (Counts(_gravity)) scene.Destroy(_gravity);
    }

    private static bool Counts(SceneObject? marker) => marker is { ActiveInHierarchy: true };

    // An active marker wins over a hidden one of the same name, as it would for a search by name.
    private static SceneObject? Find(Scene scene, SceneObject? stageRoot, string name) =>
        stageRoot is null
            ? scene.Find(name)
            : SceneSearch.FindInTree(stageRoot, name, activeOnly: true) ?? SceneSearch.FindInTree(stageRoot, name) ?? scene.Find(name);
}
