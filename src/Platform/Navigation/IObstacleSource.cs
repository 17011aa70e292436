namespace Arcstar.Platform.Navigation;

/// <summary>Lists the obstacles of a scene for a scan of the grid.</summary>
public interface IObstacleSource
{
    /// <summary>
    /// Adds every obstacle that is in <paramref name="scene"/> and in play now (active and enabled). The graph filters
    /// them by its own settings afterwards. The graph reads the obstacles only during the scan, so a source may reuse
    /// the objects it hands out from one scan to the next.
    /// </summary>
    void Collect(Scene scene, List<IObstacle> into);
}
