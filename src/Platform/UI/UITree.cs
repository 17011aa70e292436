namespace Arcstar.Platform.UI;

/// <summary>
/// Walks the canvases in drawing order and lays out what they show: the same walk serves the pointer and the drawing, so
/// that what is hit is what is seen. The open drop-down list of a canvas is walked last, over everything else.
/// </summary>
internal sealed class UITree
{
    private readonly List<(SceneObject Obj, Matrix4x4 Parent, UIRect ParentRect, float Alpha, int Clip, bool Blocks)> _deferred = [];

    public List<UIElement> Elements { get; } = [];

    /// <summary>Clip rectangles in window pixels (y up).</summary>
    public List<UIRect> Clips { get; } = [];

    public void Build(List<Canvas> canvases, Vec2 screen)
    {
        Elements.Clear();
        Clips.Clear();
        foreach (Canvas canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            float s = canvas.ScaleFactor;
            Matrix4x4 root = Matrix4x4.CreateScale(s, s, 1) * Matrix4x4.CreateTranslation(screen.X / 2, screen.Y / 2, 0);
            _deferred.Clear();
            Visit(canvas, canvas.Object, root, default, 1f, -1, true, isRoot: true, deferring: false);
            for (int i = 0; i < _deferred.Count; i++)
            {
                var d = _deferred[i];
                Visit(canvas, d.Obj, d.Parent, d.ParentRect, d.Alpha, d.Clip, d.Blocks, isRoot: false, deferring: true);
            }
        }
    }

    /// <summary>The matrix from a UI object's own space to window pixels, walking up to its canvas.</summary>
    public static Matrix4x4? ToScreen(SceneObject obj, Vec2 screen)
    {
        Matrix4x4 m = Matrix4x4.Identity;
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.GetComponent<Canvas>() is { } canvas)
            {
                float s = canvas.ScaleFactor;
                return m * Matrix4x4.CreateScale(s, s, 1) * Matrix4x4.CreateTranslation(screen.X / 2, screen.Y / 2, 0);
            }
            t.Object.GetComponent<RectTransform>()?.Sync();
            m *= Local(t.Object);
        }
        return null;
    }

    /// <summary>Lays out <paramref name="obj"/> and what is below it; <paramref name="parentRect"/> is its parent's rectangle, worked out just before.</summary>
    private void Visit(Canvas canvas, SceneObject obj, Matrix4x4 parent, UIRect parentRect, float alpha, int clip, bool blocks, bool isRoot, bool deferring)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf) return;
        var parts = new Parts(obj);
        if (!isRoot && !deferring && parts.List is not null)
        {
            _deferred.Add((obj, parent, parentRect, alpha, clip, blocks));
            return;
        }
        RectTransform? rt = parts.Rect;
        UIRect rect = rt?.LayOutWithin(parentRect, parts.Canvas) ?? default;
        Matrix4x4 m = isRoot ? parent : Local(obj.Transform, parts.Control) * parent;
        if (parts.Group is { } group)
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
        }
        Elements.Add(new UIElement(obj, canvas, rect, m, alpha, clip, blocks));
        if (parts.Mask is not null)
        {
            UIRect box = ScreenBounds(rect, m);
            if (clip >= 0) box = Intersect(box, Clips[clip]);
            Clips.Add(box);
            clip = Clips.Count - 1;
        }
        // What a child's anchors count in, as RectTransform finds it for itself.
        UIRect inner = rt is not null ? rect : parts.Canvas is { } own ? RectTransform.CanvasRect(own) : default;
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(canvas, children[i].Object, m, inner, alpha, clip, blocks, isRoot: false, deferring: false);
    }

    /// <summary>The object's local matrix, with the shrink of a held control about its pivot.</summary>
    private static Matrix4x4 Local(SceneObject obj) => Local(obj.Transform, obj.GetComponent<Selectable>());

    private static Matrix4x4 Local(Transform t, Selectable? control)
    {
        Vec3 scale = t.LocalScale;
        if (control is { } s && s.IsActiveAndEnabled)
            scale *= s.VisualScale;
        Matrix4x4 local = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation);
        local.Translation = t.LocalPosition;
        return local;
    }

    public static UIRect ScreenBounds(UIRect rect, Matrix4x4 m)
    {
        Vec2 a = Apply(rect.Min, m), b = Apply(rect.Max, m);
        Vec2 c = Apply(new Vec2(rect.Min.X, rect.Max.Y), m), d = Apply(new Vec2(rect.Max.X, rect.Min.Y), m);
        Vec2 min = Vec2.Min(Vec2.Min(a, b), Vec2.Min(c, d));
        Vec2 max = Vec2.Max(Vec2.Max(a, b), Vec2.Max(c, d));
        return UIRect.FromMinMax(min, max);
    }

    public static Vec2 Apply(Vec2 p, Matrix4x4 m)
    {
        Vec3 r = Vec3.Transform(new Vec3(p, 0), m);
        return new Vec2(r.X, r.Y);
    }

    private static UIRect Intersect(UIRect a, UIRect b)
    {
        Vec2 min = Vec2.Max(a.Min, b.Min);
        Vec2 max = Vec2.Max(min, Vec2.Min(a.Max, b.Max));
        return UIRect.FromMinMax(min, max);
    }

    /// <summary>
    /// The components of a UI object that its layout reads, each the first of its kind as GetComponent finds it, in
    /// one pass over the object's components: the walk reads them for every object of every canvas twice a frame.
    /// </summary>
    private readonly struct Parts
    {
        public readonly RectTransform? Rect;
        public readonly Canvas? Canvas;
        public readonly CanvasGroup? Group;
        public readonly RectMask? Mask;
        public readonly DropdownList? List;
        public readonly Selectable? Control;

        public Parts(SceneObject obj)
        {
            List<Component> components = obj._components;
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                if (c.IsDestroyed) continue;
                switch (c)
                {
                    case RectTransform r: Rect ??= r; break;
                    case Canvas v: Canvas ??= v; break;
                    case CanvasGroup g: Group ??= g; break;
                    case RectMask k: Mask ??= k; break;
                    case DropdownList l: List ??= l; break;
                    case Selectable s: Control ??= s; break;
                }
            }
        }
    }
}
