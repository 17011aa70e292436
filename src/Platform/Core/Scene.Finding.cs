namespace Arcstar.Platform.Core;

/// <summary>
/// Finding objects. Searches walk the hierarchy depth first, roots in order, children in sibling order, and see only
/// objects that are active in the hierarchy and not destroyed. Name tests are exact and case-sensitive.
/// </summary>
public sealed partial class Scene
{
    /// <summary>
    /// The first active object with this name. A name with "/" is a path from a root ("Canvas/Panel/Text"),
    /// whose last object must be active.
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
            return FindByPath(nameOrPath);
        foreach (SceneObject root in _roots)
        {
            SceneObject? found = FindActive(root, nameOrPath);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>An object by its path of names from a root; null if absent or inactive.</summary>
    public SceneObject? FindByPath(string path)
    {
        string trimmed = path.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        string rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (SceneObject root in _roots)
        {
            if (root.IsDestroyed || root.Name != rootName) continue;
            SceneObject? found = slash < 0 ? root : root.FindChild(trimmed[(slash + 1)..]);
            if (found is not null && found.ActiveInHierarchy) return found;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return null;
        if (o.Name == name) return o;
        foreach (Transform c in o.Transform.ChildList)
        {
            SceneObject? found = FindActive(c.Object, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active object with this tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (SceneObject root in _roots)
        {
            SceneObject? found = FindTagged(root, tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindTagged(SceneObject o, string tag)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return null;
        if (o.CompareTag(tag)) return o;
        foreach (Transform c in o.Transform.ChildList)
        {
            SceneObject? found = FindTagged(c.Object, tag);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every active object with this tag, added to <paramref name="into"/> in hierarchy order.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        foreach (SceneObject root in _roots)
            CollectTagged(root, tag, into);
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return [.. list];
    }

    private static void CollectTagged(SceneObject o, string tag, List<SceneObject> into)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return;
        if (o.CompareTag(tag)) into.Add(o);
        foreach (Transform c in o.Transform.ChildList)
            CollectTagged(c.Object, tag, into);
    }

    /// <summary>The first component of type T on an active object.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (SceneObject root in _roots)
        {
            if (root.IsDestroyed || !root.ActiveSelf) continue;
            T? found = root.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on active objects, in hierarchy order.</summary>
    public void FindComponents<T>(List<T> into) where T : class
    {
        foreach (SceneObject root in _roots)
            if (!root.IsDestroyed && root.ActiveSelf)
                root.GetComponentsInChildren(into);
    }

    public T[] FindComponents<T>() where T : class
    {
        var list = new List<T>();
        FindComponents(list);
        return [.. list];
    }
}
