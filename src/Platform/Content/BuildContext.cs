namespace Arcstar.Platform.Content;

/// <summary>The objects built from one file (a scene or one template instance), against which its paths resolve.</summary>
internal sealed class BuildContext(bool isTemplate)
{
    public bool IsTemplate { get; } = isTemplate;

    public List<SceneObject> Roots { get; } = [];

    /// <summary>
    /// Resolves a path written in this file: in a template, "" is its root and "a/b" a descendant of it; in a scene,
    /// the first name is a root of the file.
    /// </summary>
    public SceneObject? Resolve(string path)
    {
        if (IsTemplate)
        {
            SceneObject root = Roots[0];
            return path.Length == 0 || path == "." ? root : root.FindChild(path);
        }
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (SceneObject r in Roots)
        {
            if (r.Name != first) continue;
            return slash < 0 ? r : r.FindChild(path[(slash + 1)..]);
        }
        return null;
    }
}
