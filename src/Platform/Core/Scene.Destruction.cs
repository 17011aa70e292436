namespace Arcstar.Platform.Core;

public sealed partial class Scene
{
    private readonly Queue<SceneObject> _destroyQueue = new();
    private readonly Queue<Component> _componentDestroyQueue = new();
    // Objects and components whose destruction waits for a moment of game time.
    private readonly List<(object Target, double At)> _delayed = [];

    /// <summary>
    /// Destroys the object and everything below it at the end of this frame, or once <paramref name="delay"/>
    /// seconds of game time have passed. Destroying an absent object does nothing.
    /// </summary>
    public void Destroy(SceneObject? obj, float delay = 0)
    {
        if (!obj.Exists())
            return;
        if (delay > 0)
        {
            _delayed.Add((obj, Engine.Time.GameTimeD + delay));
            return;
        }
        if (obj.IsDestroyPending)
            return;
        obj.IsDestroyPending = true;
        _destroyQueue.Enqueue(obj);
    }

    /// <summary>Removes one component at the end of this frame, or once <paramref name="delay"/> seconds of game time have passed.</summary>
    public void Destroy(Component? component, float delay = 0)
    {
        if (!component.Exists())
            return;
        if (delay > 0)
            _delayed.Add((component, Engine.Time.GameTimeD + delay));
        else
            _componentDestroyQueue.Enqueue(component);
    }

    /// <summary>Step 8 of the frame: delayed destructions that are due, then everything that was asked for.</summary>
    internal void ProcessDestructions()
    {
        if (_delayed.Count > 0)
        {
            double now = Engine.Time.GameTimeD;
            for (int i = 0; i < _delayed.Count; i++)
            {
                if (_delayed[i].At > now + 1e-9) continue;
                if (_delayed[i].Target is SceneObject o) Destroy(o);
                else Destroy((Component)_delayed[i].Target);
                _delayed[i] = default;
            }
            _delayed.RemoveAll(static d => d.Target switch
            {
                SceneObject o => !o.Exists(),
                Component c => !c.Exists(),
                _ => true,
            });
        }
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            while (_componentDestroyQueue.Count > 0)
                DestroyComponentNow(_componentDestroyQueue.Dequeue());
            while (_destroyQueue.Count > 0)
                DestroyNow(_destroyQueue.Dequeue());
        }
    }

    /// <summary>Destroys at once, with disable and destroy calls; used at step 8 and when a scene unloads.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        if (obj.ActiveInHierarchy)
        {
            bool was = true;
            obj.SetActiveSilently(false);
            OnHierarchyActivationChanged(obj, was);
        }
        List<SceneObject> subtree = RentWalk();
        CollectSubtree(obj, subtree, onlyActiveSelf: false);
        foreach (SceneObject o in subtree)
        {
            for (int i = 0; i < o._components.Count; i++)
            {
                Component c = o._components[i];
                if (c.IsDestroyed) continue;
                if (c is Behaviour b) b.StopAllRoutines();
                Engine.Unschedule(c);
                if (c.Created)
                    Engine.Call(c, CallPoint.Destroy);
                c.IsDestroyed = true;
            }
        }
        foreach (SceneObject o in subtree)
        {
            o.IsDestroyed = true;
            o.IsDestroyPending = false;
        }
        obj.Transform.Detach();
        ReturnWalk(subtree);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed || c.Object.IsDestroyed)
            return;
        Deactivate(c);
        if (c is Behaviour b) b.StopAllRoutines();
        Engine.Unschedule(c);
        if (c.Created)
            Engine.Call(c, CallPoint.Destroy);
        c.IsDestroyed = true;
        c.Object.RemoveComponentInternal(c);
    }
}
