namespace Arcstar.Platform.Core;

/// <summary>
/// The running scene: its root objects (including those kept across loads), its name and build index,
/// object creation, activation bookkeeping, finding, destruction and scene loading.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>Name of the running scene ("" before the first load).</summary>
    public string Name { get; private set; } = "";

    /// <summary>Position of the running scene in the scene catalogue, or -1 for a scene built in code.</summary>
    public int BuildIndex { get; private set; } = -1;

    /// <summary>The root objects in order. Callers must not keep the list across changes of the hierarchy.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Creates an empty, active object (under <paramref name="parent"/>, or as a root).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        obj.Transform.AttachBuilt(parent);
        return obj;
    }

    /// <summary>Creates an object that is not yet attached or activated; the content builder finishes it.</summary>
    internal SceneObject NewDetached(string name) => new(this, name);

    /// <summary>Marks a root (or the root of the given object) to survive scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj) => obj.Transform.Root.Object.KeptAcrossLoads = true;

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    /// <summary>Used by code-built scenes and tests: gives the running scene a name without loading content.</summary>
    public void SetIdentity(string name, int buildIndex = -1)
    {
        Name = name;
        BuildIndex = buildIndex;
    }
}
