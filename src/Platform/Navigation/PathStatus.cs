namespace Arcstar.Platform.Navigation;

/// <summary>How a path request ended.</summary>
public enum PathStatus
{
    /// <summary>No path has been asked for yet.</summary>
    None,

    /// <summary>The path ends at the destination.</summary>
    Complete,

    /// <summary>The destination cannot be reached (blocked, walled off or off the grid); the path ends at the nearest reachable cell.</summary>
    Partial,

    /// <summary>No path: no graph, an unscanned graph that cannot scan, a switched-off planner, or no free cell at all.</summary>
    Failed,
}
