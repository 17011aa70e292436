namespace Arcstar.Game;

/// <summary>Searches that the scene's own finds do not offer, because they see only active objects.</summary>
public static class SceneSearch
{
    /// <summary>
    /// The first object named <paramref name="name"/> at or below <paramref name="root"/>, depth first, skipping
    /// destroyed ones; with <paramref name="activeOnly"/> only those active in the hierarchy.
    /// </summary>
    public static SceneObject? FindInTree(SceneObject root, string name, bool activeOnly = false)
    {
        if (root.IsDestroyed || (activeOnly && !root.ActiveInHierarchy)) return null;
        if (root.Name == name) return root;
        foreach (Transform child in root.Transform.Children)
            if (FindInTree(child.Object, name, activeOnly) is { } found) return found;
        return null;
    }
}
