using Arcstar.Platform.Hosting;
using Arcstar.Platform.UI.Raylib;

namespace Arcstar.Platform.UI;

/// <summary>
/// The UI's part of the frame. Right after input is read, before any behaviour runs, it brings the layout up to date,
/// finds what the pointer is over, presses controls (a press is the pointer going down and up on the same control) and
/// carries out the input script's clicks. The pointer itself is left alone: every behaviour still sees it.
/// <para>The selected control is the control under the pointer when it last went down; a press anywhere else (on the 3D
/// scene, or on UI that is not a control) clears it, and so does disabling it. The game asks its object's layer to know
/// whether a touch is on the UI (<see cref="UILayer"/>).</para>
/// </summary>
public sealed partial class UISystem : EngineSystem
{
    /// <summary>The layer of UI objects.</summary>
    public const int UILayer = 5;

    private const float DragThreshold = 16f;

    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];
    private readonly UITree _tree = new();
    private UIOverlayPass? _pass;
    private Selectable? _selected;
    private Selectable? _hover;
    private Selectable? _pressed;
    private Dropdown? _openDropdown;
    private DropdownList? _dragList;
    private bool _dragging;
    private float _dragTravel;
    private Vec2 _lastPointer;

    /// <summary>The control under the pointer when it last went down, or the last one clicked by a script; null when none.</summary>
    public Selectable? SelectedControl => _selected.Exists() ? _selected : null;

    /// <summary>The selected control's object, or null.</summary>
    public SceneObject? SelectedObject => SelectedControl?.Object;

    /// <summary>The usable control under the pointer this frame.</summary>
    public Selectable? HoveredControl => _hover.Exists() ? _hover : null;

    /// <summary>The pointer is over something of the UI that stops it (a control, a panel, an image) this frame.</summary>
    public bool PointerOverUI { get; private set; }

    /// <summary>The enabled canvases, in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => _sorted;


    /// <summary>Selects a control as a press would (null clears the selection).</summary>
    public void Select(Selectable? control) => _selected = control;

    protected internal override void BeginFrame()
    {
        Sort();
        _tree.Build(_sorted, Engine.Screen.Size);
        var input = Engine.Input;
        Vec2 pointer = input.PointerScreen;
        (SceneObject? hit, Selectable? control) = Hit(pointer);
        PointerOverUI = hit is not null;
        _hover = control;

        if (input.PointerDown)
            PointerWentDown(pointer, hit, control);
        else if (input.PointerHeld)
            PointerHeld(pointer);
        if (input.PointerUp)
        {
            Selectable? pressed = _pressed;
            _pressed = null;
            _dragList = null;
            if (pressed is not null && !_dragging && pressed == control && pressed.IsInteractable)
                Press(pressed);
            _dragging = false;
        }
        IReadOnlyList<string> clicks = input.Clicks;
        for (int i = 0; i < clicks.Count; i++)
            Click(clicks[i]);
    }

    /// <summary>What the pointer would hit at a window pixel (y up): the topmost graphic that stops it, and the usable control it belongs to.</summary>
    public (SceneObject? Hit, Selectable? Control) HitTest(Vec2 screenPoint)
    {
        Sort();
        _tree.Build(_sorted, Engine.Screen.Size);
        return Hit(screenPoint);
    }

    /// <summary>The window pixels (y up) a UI object's rectangle covers, as an axis-aligned box; null outside a canvas.</summary>
    public UIRect? ScreenRectOf(RectTransform rect) =>
        UITree.ToScreen(rect.Object, Engine.Screen.Size) is { } m ? UITree.ScreenBounds(rect.Rect, m) : null;

    /// <summary>Presses the control at a path, as an input script's "click PATH" does: a path from the root ("Canvas/Win/Claim") or below a canvas ("Win/Claim").</summary>
    public bool Click(string path)
    {
        Sort();
        SceneObject? obj = FindControlObject(path);
        Selectable? control = obj?.GetComponent<Selectable>();
        if (control is null)
        {
            Engine.Log.Warn($"click {path}: {(obj is null ? "no active object at that path" : "the object is not a control")}");
            return false;
        }
        if (!control.IsInteractable)
        {
            Engine.Log.Warn($"click {path}: the control cannot be used now");
            return false;
        }
        if (_openDropdown is { } open && open != control && !(control is DropdownItem item && item.Owner == open))
            open.Hide();
        Press(control);
        return true;
    }

    internal SelectionState StateOf(Selectable s)
    {
        if (s == _pressed && !_dragging)
            return s == _hover ? SelectionState.Pressed : SelectionState.Normal;
        if (s == _focused) return SelectionState.Highlighted;
        return s == _hover && _pressed is null && !Engine.Input.PointerHeld ? SelectionState.Highlighted : SelectionState.Normal;
    }

    internal void ControlDisabled(Selectable s)
    {
        if (_focused == s) _focused = null;
        if (_selected == s) _selected = null;
        if (_pressed == s) _pressed = null;
        if (_hover == s) _hover = null;
    }

    internal void DropdownOpened(Dropdown d)
    {
        if (_openDropdown is { } other && other != d && other.Exists()) other.Hide();
        _openDropdown = d;
    }

    internal void DropdownClosed(Dropdown d)
    {
        if (_openDropdown == d) _openDropdown = null;
    }

    internal UITree LayOut()
    {
        Sort();
        _tree.Build(_sorted, Engine.Screen.Size);
        return _tree;
    }

    private void PointerWentDown(Vec2 pointer, SceneObject? hit, Selectable? control)
    {
        _dragging = false;
        _dragTravel = 0;
        _lastPointer = pointer;
        _dragList = hit?.GetComponentInParent<DropdownList>();
        if (_openDropdown is { } open && open.Exists() && _dragList?.Owner != open && control != open)
        {
            // A press outside an open list only closes it.
            open.Hide();
            _selected = null;
            _pressed = null;
            _dragList = null;
            return;
        }
        _selected = control;
        _pressed = control;
    }

    private void PointerHeld(Vec2 pointer)
    {
        if (_dragList is null || !_dragList.Exists()) return;
        float scale = _dragList.Owner?.Object.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        float dy = (pointer.Y - _lastPointer.Y) / scale;
        _lastPointer = pointer;
        _dragTravel += MathF.Abs(dy);
        if (!_dragging && _dragTravel > DragThreshold)
            _dragging = true;
        if (_dragging)
            _dragList.Scroll += dy;
    }

    private void Press(Selectable control)
    {
        _selected = control;
        control.OnPress();
    }

    private (SceneObject?, Selectable?) Hit(Vec2 p)
    {
        List<UIElement> elements = _tree.Elements;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            UIElement e = elements[i];
            if (!e.BlocksRaycasts || !StopsPointer(e.Object)) continue;
            if (e.Clip >= 0 && !_tree.Clips[e.Clip].Contains(p)) continue;
            if (!Matrix4x4.Invert(e.ToScreen, out Matrix4x4 inv)) continue;
            if (!e.Rect.Contains(UITree.Apply(p, inv))) continue;
            return (e.Object, ControlOf(e.Object, e.Canvas));
        }
        return (null, null);
    }

    private static bool StopsPointer(SceneObject obj)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic { RaycastTarget: true, IsActiveAndEnabled: true })
                return true;
        return false;
    }

    /// <summary>The nearest enabled control at or above the hit object; null when that control cannot be used.</summary>
    private static Selectable? ControlOf(SceneObject obj, Canvas canvas)
    {
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.GetComponent<Selectable>() is { IsActiveAndEnabled: true } s)
                return s.IsInteractable ? s : null;
            if (t.Object == canvas.Object) break;
        }
        return null;
    }

    private SceneObject? FindControlObject(string path)
    {
        if (Engine.Scene.FindByPath(path) is { } direct) return direct;
        foreach (Canvas c in _sorted)
            if (c.Object.FindChild(path) is { ActiveInHierarchy: true } found)
                return found;
        return null;
    }

    private void Sort()
    {
        _sorted.Clear();
        foreach (Canvas c in _canvases)
            if (c.Exists() && c.IsActiveAndEnabled) _sorted.Add(c);
        // Insertion sort keeps the order of registration among equal sort orders.
        for (int i = 1; i < _sorted.Count; i++)
        {
            Canvas c = _sorted[i];
            int j = i - 1;
            while (j >= 0 && _sorted[j].SortOrder > c.SortOrder)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = c;
        }
    }

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c))
        {
            _canvases.Add(c);
            CanvasesJoined++;
        }
        EnsurePass();
    }

    /// <summary>Every enabled canvas, in the order they joined.</summary>
    internal List<Canvas> AllCanvases => _canvases;

    /// <summary>Counts the canvases that have joined, for the drawing to see that the UI has something new.</summary>
    internal int CanvasesJoined { get; private set; }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    private void EnsurePass()
    {
        if (_pass is not null) return;
        _pass = new UIOverlayPass();
        Engine.GetSystem<OverlayPasses>().Add(_pass);
    }

    /// <summary>The window's drawing of the canvases, once one has joined.</summary>
    internal UIOverlayPass? Pass => _pass;

    // The fonts and pictures of what shows first start being made with the scene, rather than in its first frame;
    // a headless run draws none.
    protected internal override void SceneLoaded()
    {
        if (!Engine.Headless) _pass?.PrepareScene(this);
    }

    protected internal override void Shutdown() => _pass?.Dispose();
}
