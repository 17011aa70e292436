namespace Arcstar.Platform.UI;

/// <summary>
/// The keyboard's and the gamepad's way into the UI: one control at a time has the focus, moves to its nearest
/// neighbour in a direction among the controls of a window, and is pressed as a click would press it. The focused
/// control shows its highlighted look; how the focus is drawn besides, and which keys move it, is the game's.
/// </summary>
public sealed partial class UISystem
{
    // A neighbour off to the side counts this much more than one straight ahead, so that the focus moves along
    // rows and columns rather than jumping across them.
    private const float SidewaysCost = 2f;

    private Selectable? _focused;
    private readonly List<Selectable> _focusable = [];

    /// <summary>The control with the focus, or null; a control that goes away or cannot be used loses it.</summary>
    public Selectable? FocusedControl => _focused.Exists() && _focused.IsInteractable ? _focused : null;

    /// <summary>Gives the focus to a control (null takes it away).</summary>
    public void Focus(Selectable? control) => _focused = control;

    /// <summary>
    /// The controls below <paramref name="scope"/> (or on every canvas, for none) that the focus can go to, in
    /// reading order (top to bottom, then left to right): usable, inside the window, and not hidden under something
    /// that takes the pointer first.
    /// </summary>
    public IReadOnlyList<Selectable> FocusableControls(SceneObject? scope)
    {
        _focusable.Clear();
        LayOut();
        Vec2 screen = Engine.Screen.Size;
        if (scope is not null) Collect(scope, screen);
        else foreach (Canvas c in _sorted) Collect(c.Object, screen);
        _focusable.Sort((a, b) =>
        {
            Vec2 ca = CentreOf(a), cb = CentreOf(b);
            // Rows a few pixels apart still read as one row.
            return MathF.Abs(ca.Y - cb.Y) > 4f ? cb.Y.CompareTo(ca.Y) : ca.X.CompareTo(cb.X);
        });
        return _focusable;
    }

    /// <summary>
    /// Moves the focus to the nearest control of <paramref name="scope"/> (or of every canvas) in
    /// <paramref name="direction"/> (window pixels, y up). Without a focus there, the first control in reading order
    /// takes it. Returns whether a control has the focus now.
    /// </summary>
    public bool MoveFocus(Vec2 direction, SceneObject? scope)
    {
        IReadOnlyList<Selectable> controls = FocusableControls(scope);
        if (controls.Count == 0)
        {
            _focused = null;
            return false;
        }
        Selectable? current = FocusedControl;
        if (current is null || !controls.Contains(current))
        {
            _focused = controls[0];
            return true;
        }
        if (direction == Vec2.Zero) return true;
        Vec2 dir = Vec2.Normalize(direction);
        Vec2 from = CentreOf(current);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (Selectable c in controls)
        {
            if (c == current) continue;
            Vec2 d = CentreOf(c) - from;
            float ahead = Vec2.Dot(d, dir);
            float sideways = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Only what lies in that direction, not what is a little that way but far off to the side.
            if (ahead <= 1f || sideways > ahead * SidewaysCost) continue;
            float score = ahead + SidewaysCost * sideways;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best is not null) _focused = best;
        return true;
    }

    /// <summary>Presses the focused control as a click would; false when nothing usable has the focus.</summary>
    public bool PressFocused()
    {
        if (FocusedControl is not { } control) return false;
        Press(control);
        return true;
    }

    /// <summary>Where a control shows, in window pixels (y up); empty outside a canvas.</summary>
    public UIRect ScreenRectOf(Selectable control) =>
        control.Object.GetComponent<RectTransform>() is { } rt && ScreenRectOf(rt) is { } r ? r : default;

    /// <summary>
    /// The window that covers the middle of the screen: the canvas's child under which the graphic that would take a
    /// press there lies. Null when the middle shows the scene (no window is open).
    /// </summary>
    public SceneObject? WindowAtCentre()
    {
        (SceneObject? hit, _) = HitTest(Engine.Screen.Size * 0.5f);
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent)
            if (t.Parent?.Object.GetComponent<Canvas>() is not null) return t.Object;
        return null;
    }

    private void Collect(SceneObject obj, Vec2 screen)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        if (obj.GetComponent<Selectable>() is { IsInteractable: true, Focusable: true } s && Reachable(s, screen))
            _focusable.Add(s);
        foreach (Transform child in obj.Transform.Children)
            Collect(child.Object, screen);
    }

    /// <summary>Its centre is in the window, and a press there would reach it.</summary>
    private bool Reachable(Selectable s, Vec2 screen)
    {
        UIRect r = ScreenRectOf(s);
        Vec2 c = r.Center;
        if (r.Width <= 0 || r.Height <= 0 || c.X < 0 || c.Y < 0 || c.X > screen.X || c.Y > screen.Y) return false;
        return Hit(c).Item2 == s;
    }

    private Vec2 CentreOf(Selectable s) => ScreenRectOf(s).Center;
}
