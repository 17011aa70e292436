namespace Arcstar.Platform.Content;

/// <summary>
/// The objects built from one file (a scene or one template instance), against which its paths resolve. A template
/// placed by another file keeps that file's context as <see cref="Outer"/>, so that a path from the scene's roots
/// ("/Main Camera") finds the objects of the scene it is placed in.
/// </summary>
internal sealed class BuildContext(bool isTemplate, Scene? scene = null, BuildContext? outer = null)
{
    /// <summary>The scene being built into; none when only constant values are read (a rig's bones).</summary>
    public Scene? Scene { get; } = scene;

    public bool IsTemplate { get; } = isTemplate;

    public BuildContext? Outer { get; } = outer;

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
        return FromRoots(Roots, path);
    }

    /// <summary>
    /// Resolves a path from the roots of the scene (written without its leading "/"): the roots of the scene file being
    /// built first, then the scene's own roots, active or not.
    /// </summary>
    public SceneObject? ResolveFromScene(string path)
    {
        BuildContext top = this;
        while (top.Outer is not null) top = top.Outer;
        if (!top.IsTemplate && FromRoots(top.Roots, path) is { } inFile) return inFile;
        return Scene is null ? null : FromRoots(Scene.Roots, path);
    }

    private static SceneObject? FromRoots(IReadOnlyList<SceneObject> roots, string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (SceneObject r in roots)
        {
            if (r.IsDestroyed || r.Name != first) continue;
            SceneObject? found = slash < 0 ? r : r.FindChild(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }
}
