/*
 * Adds components to an object and looks them up on it, below it or above it. Adding binds and
 * lists the component, then tells the scene, which at once runs Create, and Enable if the
 * component is enabled, when the object is active in the hierarchy. Lookups scan the list in the
 * order of adding, match base classes and interfaces as well as exact types, and skip components
 * marked destroyed. The downward searches leave out inactive objects unless asked for them.
 */
namespace Arcstar.Platform.Core;

public sealed partial class SceneObject
{
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // Interfaces count as abstract, so they are refused here too; the type also needs a public
        // parameterless constructor, or CreateInstance throws.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object {Name}.");
        // Listed before the scene is told, so the component's Create call can already find it with
        // GetComponent.
        AttachComponent(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    /// <summary>Attaches without lifecycle calls; used by builders that activate the whole tree afterwards.</summary>
    internal void AttachComponent(Component component)
    {
        component.Bind(this);
        _components.Add(component);
    }

    /// <summary>
    /// Only takes it off the list; DestroyComponentNow has made the disable and destroy calls by
    /// then.
    /// </summary>
    internal void RemoveComponentInternal(Component component) => _components.Remove(component);

    /// <summary>The first component of type <typeparamref name="T"/> (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren gather a whole subtree
    /// into one.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (Component c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Takes the parents into account, so a search from an object switched on under an inactive
        // parent returns null.
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        T? own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (Transform child in Transform.ChildList)
        {
            if (child.Object.IsDestroyed || (!includeInactive && !child.Object.ActiveSelf))
                continue;
            T? found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy))
            return;
        GetComponents(into);
        foreach (Transform child in Transform.ChildList)
            if (includeInactive || child.Object.ActiveSelf)
                child.Object.GetComponentsInChildren(into, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>The first component of type T on this object or one of its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Activity is not tested on the way up: components on inactive ancestors are found as
        // well.
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? found = t.Object.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }
}
