namespace Arcstar.Platform.Navigation;

/// <summary>
/// The part of a walking figure that plans its paths on the scene's <see cref="GridGraph"/>. The figure's
/// <see cref="PathMover"/> asks it for every path. Switched off, it plans nothing: the mover walks on along the
/// path it already has.
/// </summary>
public sealed class PathPlanner : Component
{
    /// <summary>Pull the cell path into straight runs where the way is clear (on by default).</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>
    /// Plans from <paramref name="from"/> to <paramref name="to"/> into <paramref name="corners"/>; see
    /// <see cref="GridGraph.FindPath"/>. Fails while switched off or when the scene has no graph.
    /// </summary>
    public PathStatus Plan(Vec3 from, Vec3 to, List<Vec3> corners)
    {
        corners.Clear();
        if (!IsActiveAndEnabled) return PathStatus.Failed;
        GridGraph? graph = GridGraph.Find(Engine);
        if (graph is null)
        {
            NavigationWorld world = Engine.GetSystem<NavigationWorld>();
            if (!world.MissingGraphReported)
            {
                world.MissingGraphReported = true;
                Engine.Log.Warn($"{Object.Path}: no grid graph in the scene; walking figures stand still.");
            }
            return PathStatus.Failed;
        }
        return graph.FindPath(from, to, corners, Smooth);
    }
}
