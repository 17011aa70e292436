namespace Arcstar.Platform.UI;

/// <summary>
/// The layout of a UI object inside its parent's rectangle, in canvas units (the 1080 × 1920 reference space, y up):
/// anchors as fractions of the parent's rectangle, a pivot as a fraction of its own, a size added to the stretch of the
/// anchors, and the position of the pivot relative to the anchors.
/// <para>The object's <see cref="Transform.LocalPosition"/> stays the truth for where it is: it is the pivot's offset from
/// the parent's pivot, so tweens and code that move the transform move the rectangle too. The anchored position is kept
/// in step with it: moving the transform changes the anchored position, and a parent that changes size (the canvas, when
/// the window or the scaler changes) moves its children so that their anchored positions stay.</para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vec2 _anchorMin = new(0.5f, 0.5f);
    private Vec2 _anchorMax = new(0.5f, 0.5f);
    private Vec2 _pivot = new(0.5f, 0.5f);
    private Vec2 _sizeDelta = new(100, 100);
    private Vec2 _anchored;
    private bool _synced;
    private Vec2 _writtenLocal;
    private Vec2 _writtenOffset;

    public Vec2 AnchorMin
    {
        get => _anchorMin;
        set => Change(() => _anchorMin = value);
    }

    public Vec2 AnchorMax
    {
        get => _anchorMax;
        set => Change(() => _anchorMax = value);
    }

    /// <summary>Sets both anchors to one point.</summary>
    public Vec2 Anchor
    {
        get => (_anchorMin + _anchorMax) * 0.5f;
        set => Change(() => _anchorMin = _anchorMax = value);
    }

    public Vec2 Pivot
    {
        get => _pivot;
        set => Change(() => _pivot = value);
    }

    /// <summary>The size beyond the stretch of the anchors; with both anchors at one point, the size itself.</summary>
    public Vec2 SizeDelta
    {
        get => _sizeDelta;
        set => Change(() => _sizeDelta = value);
    }

    /// <summary>The pivot's position relative to the anchors' reference point.</summary>
    public Vec2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchored;
        }
        set
        {
            Sync();
            _anchored = value;
            Write();
        }
    }

    /// <summary>The rectangle's size in canvas units.</summary>
    public Vec2 Size => IsCanvasRoot(out Canvas? c) ? c.Size : SizeWithin(ParentRect());

    /// <summary>The rectangle in the object's own space: the pivot is the origin.</summary>
    public UIRect Rect => IsCanvasRoot(out Canvas? c) ? CanvasRect(c) : RectWithin(ParentRect());

    /// <summary>
    /// <see cref="Sync"/>, then <see cref="Rect"/>, inside a parent rectangle the caller has just worked out (the
    /// parent's own <see cref="Rect"/>), with the object's own canvas if it has one: a walk down the tree lays each
    /// object out once instead of climbing to the canvas again for every one.
    /// </summary>
    internal UIRect LayOutWithin(UIRect parent, Canvas? ownCanvas)
    {
        if (ownCanvas is not null) return CanvasRect(ownCanvas);
        SyncWithin(parent);
        return RectWithin(parent);
    }

    /// <summary>The rectangle a child's anchors count in when its parent is this object's <paramref name="canvas"/>.</summary>
    internal static UIRect CanvasRect(Canvas canvas) => new(-canvas.Size * 0.5f, canvas.Size);

    private Vec2 SizeWithin(UIRect parent) => _sizeDelta + (_anchorMax - _anchorMin) * parent.Size;

    private UIRect RectWithin(UIRect parent)
    {
        Vec2 size = SizeWithin(parent);
        return new UIRect(-_pivot * size, size);
    }

    /// <summary>Makes the object a UI object: on the UI layer, unless content put it on another.</summary>
    protected internal override void OnCreate()
    {
        if (Object.Layer == 0) Object.Layer = UISystem.UILayer;
    }

    /// <summary>
    /// Brings the transform and the anchored position into step: after a move of the transform the anchored position
    /// follows it; after a change of the parent's rectangle the transform follows the anchored position.
    /// </summary>
    public void Sync()
    {
        if (!IsCanvasRoot(out _)) SyncWithin(ParentRect());
    }

    private void SyncWithin(UIRect parent)
    {
        Vec2 local = Local();
        Vec2 offset = AnchorOffset(parent);
        if (!_synced || local != _writtenLocal)
        {
            _anchored = local - offset;
            _writtenLocal = local;
            _writtenOffset = offset;
            _synced = true;
        }
        else if (offset != _writtenOffset)
        {
            Write(offset);
        }
    }

    private void Change(Action set)
    {
        Sync();
        set();
        Write();
    }

    private void Write()
    {
        if (!IsCanvasRoot(out _)) Write(AnchorOffset(ParentRect()));
    }

    private void Write(Vec2 offset)
    {
        Vec2 local = _anchored + offset;
        Vec3 p = Transform.LocalPosition;
        if (p.X != local.X || p.Y != local.Y)
            Transform.LocalPosition = new Vec3(local, p.Z);
        _writtenLocal = Local();
        _writtenOffset = offset;
        _synced = true;
    }

    private Vec2 Local()
    {
        Vec3 p = Transform.LocalPosition;
        return new Vec2(p.X, p.Y);
    }

    /// <summary>Where the anchors put the pivot before the anchored position: relative to the parent's pivot.</summary>
    private Vec2 AnchorOffset(UIRect parent) => parent.Min + Vec2.Lerp(_anchorMin, _anchorMax, _pivot) * parent.Size;

    private UIRect ParentRect()
    {
        SceneObject? parent = Transform.Parent?.Object;
        if (parent?.GetComponent<RectTransform>() is { } p) return p.Rect;
        // A canvas whose own rect transform is not made yet (content is still being built).
        if (parent?.GetComponent<Canvas>() is { } canvas) return CanvasRect(canvas);
        return default;
    }

    private bool IsCanvasRoot(out Canvas canvas)
    {
        canvas = Object.GetComponent<Canvas>()!;
        return canvas is not null && !canvas.IsDestroyed;
    }
}
