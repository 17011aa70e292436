/*
 * Turns changes of activation into Create, Enable and Disable calls on components and keeps the
 * engine's schedule in step with them. Components that are added, enabled or become active with
 * their object go through Activate, and the reverse through Deactivate, with Created and Live
 * guarding against repeated calls. Subtree changes first collect the objects into a pooled list,
 * because the calls run component code that may alter the hierarchy.
 */
namespace Arcstar.Platform.Core;

public sealed partial class Scene
{
    /// <summary>
    /// A stack of lists, since a component call during one walk can start another, which needs a
    /// list of its own.
    /// </summary>
    private readonly Stack<List<SceneObject>> _walkPool = new();

    internal void OnComponentAdded(Component c)
    {
        if (c.Object.ActiveInHierarchy)
            Activate(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Object.ActiveInHierarchy || c.IsDestroyed)
            return;
        if (c.Enabled)
            Activate(c);
        else
            Deactivate(c);
    }

    /// <summary>Runs the enable or disable calls for a subtree whose activation may have changed.</summary>
    internal void OnHierarchyActivationChanged(SceneObject top, bool wasActive)
    {
        bool isActive = top.ActiveInHierarchy;
        // Switching an object on under an inactive parent leaves it inactive in the hierarchy:
        // both values are false and nothing is called.
        if (wasActive == isActive)
            return;
        List<SceneObject> subtree = RentWalk();
        CollectSubtree(top, subtree, onlyActiveSelf: true);
        if (isActive)
        {
            foreach (SceneObject o in subtree)
                ActivateObject(o);
        }
        else
        {
            foreach (SceneObject o in subtree)
                DeactivateObject(o);
        }
        ReturnWalk(subtree);
    }

    /// <summary>Activates every component of a freshly built tree that is active in the hierarchy.</summary>
    internal void ActivateBuiltTree(SceneObject top)
    {
        if (!top.ActiveInHierarchy)
            return;
        List<SceneObject> subtree = RentWalk();
        CollectSubtree(top, subtree, onlyActiveSelf: true);
        foreach (SceneObject o in subtree)
            ActivateObject(o);
        ReturnWalk(subtree);
    }

    private void ActivateObject(SceneObject o)
    {
        // Components may add or remove components while being called: walk by index over the live list.
        for (int i = 0; i < o._components.Count; i++)
        {
            if (!o.ActiveInHierarchy) return;
            Activate(o._components[i]);
        }
    }

    private void DeactivateObject(SceneObject o)
    {
        for (int i = 0; i < o._components.Count; i++)
        {
            Component c = o._components[i];
            Deactivate(c);
            // Reached for behaviours that were not live too, since Deactivate returns early for
            // them but their routines must still stop.
            if (c is Behaviour b)
                b.StopAllRoutines();
        }
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (!c.Created)
        {
            // Set before the call, so an activation triggered from inside Create does not call it
            // again.
            c.Created = true;
            Engine.Call(c, CallPoint.Create);
        }
        if (c.Enabled && !c.Live && !c.IsDestroyed && c.Object.ActiveInHierarchy)
        {
            c.Live = true;
            Engine.Call(c, CallPoint.Enable);
            // Enable may have switched the component off again; Deactivate has then already
            // unscheduled it, and scheduling here would put back a component that is not live.
            if (c.Live)
                Engine.Schedule(c);
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.Live)
            return;
        c.Live = false;
        Engine.Unschedule(c);
        Engine.Call(c, CallPoint.Disable);
    }

    /// <summary>The object itself, then (depth first) every descendant reached through objects that are active themselves.</summary>
    private static void CollectSubtree(SceneObject top, List<SceneObject> into, bool onlyActiveSelf)
    {
        if (top.IsDestroyed)
            return;
        // Added without testing its own flag, so a top that has just been switched off still gets
        // its disable calls.
        into.Add(top);
        foreach (Transform child in top.Transform.ChildList)
            if (!onlyActiveSelf || child.Object.ActiveSelf)
                CollectSubtree(child.Object, into, onlyActiveSelf);
    }

    private List<SceneObject> RentWalk() => _walkPool.Count > 0 ? _walkPool.Pop() : new List<SceneObject>(32);

    private void ReturnWalk(List<SceneObject> list)
    {
        list.Clear();
        _walkPool.Push(list);
    }
}
