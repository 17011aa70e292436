namespace Arcstar.Platform.Core;

public sealed partial class Transform
{
    public Transform? Parent => _parent;

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    /// <summary>The children in sibling order. Callers must not keep the list across changes of the hierarchy.</summary>
    public IReadOnlyList<Transform> Children => _children;

    internal List<Transform> ChildList => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? Object.Scene.RootIndexOf(Object);

    public bool IsChildOf(Transform ancestor)
    {
        for (Transform? t = this; t is not null; t = t._parent)
            if (t == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Finds a descendant by a name or a path of names ("props/direction/line"), active or not.
    /// Names are compared exactly; a destroyed object is never found.
    /// </summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        int start = 0;
        while (current is not null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            ReadOnlySpan<char> name = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            current = current.FindChild(name);
            if (slash < 0) return current;
            start = slash + 1;
        }
        return current;
    }

    private Transform? FindChild(ReadOnlySpan<char> name)
    {
        foreach (Transform c in _children)
            if (!c.Object.IsDestroyed && name.SequenceEqual(c.Object.Name))
                return c;
        return null;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (or to the scene's roots). With
    /// <paramref name="keepWorld"/> the world pose stays; otherwise the local values stay.
    /// Activation follows the new parent at once.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent)
            return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent {Object.Path} under its own descendant {parent.Object.Path}.");
        if (parent is not null && parent.Object.Scene != Object.Scene)
            throw new InvalidOperationException("Objects of different engines cannot be parented.");

        Vec3 worldPos = default;
        Quat worldRot = default;
        Vec3 worldScale = default;
        if (keepWorld)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        bool wasActive = Object.ActiveInHierarchy;
        Detach();
        _parent = parent;
        if (parent is null)
            Object.Scene.AddRoot(Object);
        else
            parent._children.Add(this);

        if (keepWorld)
        {
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent is null ? worldRot : Quat.Normalize(Quat.Inverse(parent.Rotation) * worldRot);
            Vec3 ps = parent?.LossyScale ?? Vec3.One;
            _localScale = new Vec3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkDirty(this);
        Object.Scene.OnHierarchyActivationChanged(Object, wasActive);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public void SetSiblingIndex(int index)
    {
        List<Transform>? list = _parent?._children;
        if (list is null)
        {
            Object.Scene.SetRootIndex(Object, index);
            return;
        }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    internal void Detach()
    {
        if (_parent is not null)
            _parent._children.Remove(this);
        else
            Object.Scene.RemoveRoot(Object);
        _parent = null;
    }

    /// <summary>Attaches a freshly built object without activation bookkeeping; the builder activates it.</summary>
    internal void AttachBuilt(Transform? parent)
    {
        _parent = parent;
        if (parent is null)
            Object.Scene.AddRoot(Object);
        else
            parent._children.Add(this);
        MarkDirty(this);
    }

    internal void RemoveChildInternal(Transform child) => _children.Remove(child);
}
