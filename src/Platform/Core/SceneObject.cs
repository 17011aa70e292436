using System.Diagnostics.CodeAnalysis;

namespace Arcstar.Platform.Core;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, transform and components.
/// Created only by its scene (<see cref="Scene.CreateObject"/>, <see cref="Scene.Instantiate(Content.Template, Vec3, Quat, Transform?)"/>);
/// destroyed through <see cref="Scene.Destroy(SceneObject, float)"/>. A destroyed object counts as absent:
/// <see cref="SceneObjectExtensions.Exists(SceneObject?)"/> reads false and finds skip it.
/// </summary>
public sealed partial class SceneObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public int Layer { get; set; }

    public Transform Transform { get; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>True once a destruction is requested; the object goes away at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Kept alive across scene changes (only ever set on roots).</summary>
    public bool KeptAcrossLoads { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
                if (!t.Object._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The names from the root down, joined with "/", for messages.</summary>
    public string Path
    {
        get
        {
            Transform? p = Transform.Parent;
            return p is null ? Name : p.Object.Path + "/" + Name;
        }
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Activates or deactivates the object. Components below that become active get their enable call (and their
    /// creation call, the first time) at once; those that become inactive get their disable call and their waiting routines end.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
            return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        Scene.OnHierarchyActivationChanged(this, was);
    }

    internal void SetActiveSilently(bool active) => _activeSelf = active;

    public SceneObject? FindChild(string path) => Transform.Find(path)?.Object;

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}

public static class SceneObjectExtensions
{
    /// <summary>False for null and for destroyed objects.</summary>
    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>False for null, for destroyed components and for components of destroyed objects.</summary>
    public static bool Exists([NotNullWhen(true)] this Component? component) =>
        component is not null && !component.IsDestroyed && !component.Object.IsDestroyed;

    public static bool Exists([NotNullWhen(true)] this Transform? transform) =>
        transform is not null && !transform.Object.IsDestroyed;
}
