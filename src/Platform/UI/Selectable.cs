namespace Arcstar.Platform.UI;

/// <summary>
/// A control the pointer can press (button, toggle, drop-down). Its look follows its state: the target graphic is tinted
/// by the state's colour, and a held control shrinks a little. A control that cannot be used (not
/// <see cref="Interactable"/>, or inside a <see cref="CanvasGroup"/> that is not) shows its disabled look and ignores presses.
/// </summary>
public abstract class Selectable : Component
{
    private Graphic? _targetGraphic;

    public bool Interactable { get; set; } = true;

    /// <summary>The keys' focus may come to it; off for a control that only the pointer needs (a pause button that a key stands for).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>The graphic tinted by the state; by default the one on the control's own object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic?.Tinter == this) _targetGraphic.Tinter = null;
            _targetGraphic = value;
            if (value is not null) value.Tinter = this;
        }
    }

    public Rgba NormalColor { get; set; } = Rgba.White;
    /// <summary>Channels above 1 brighten the graphic.</summary>
    public Rgba HighlightedColor { get; set; } = new(1.12f, 1.12f, 1.12f);
    public Rgba PressedColor { get; set; } = new(0.8f, 0.8f, 0.8f);
    public Rgba DisabledColor { get; set; } = new(0.62f, 0.62f, 0.62f, 0.75f);

    /// <summary>Scale of the control while it is held down.</summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>Shows this state's look whatever the pointer does (a highlighted tutorial button, a gallery); null follows the pointer.</summary>
    public SelectionState? ForceState { get; set; }

    /// <summary>The state the control shows this frame.</summary>
    public SelectionState State => ForceState ?? (!IsInteractable ? SelectionState.Disabled : UI?.StateOf(this) ?? SelectionState.Normal);

    /// <summary>Usable now: interactable, enabled, active, and not inside a group that forbids it.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (Transform? t = Transform; t is not null; t = t.Parent)
                if (t.Object.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
            return true;
        }
    }

    internal Rgba Tint => State switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    internal float VisualScale => State == SelectionState.Pressed ? PressedScale : 1f;

    private UISystem? UI => Engine.FindSystem<UISystem>();

    protected internal override void OnCreate()
    {
        if (Object.GetComponent<RectTransform>() is null)
            Object.AddComponent<RectTransform>();
        if (_targetGraphic is null && Object.GetComponent<Graphic>() is { } g)
            TargetGraphic = g;
        else if (_targetGraphic is not null)
            _targetGraphic.Tinter = this;
    }

    protected internal override void OnDisable() => UI?.ControlDisabled(this);

    /// <summary>What a press (a click, or an input script's click) does.</summary>
    protected internal abstract void OnPress();

    /// <summary>Checks and resolves designer bindings as content sets them.</summary>
    internal MethodBinding[] Bind(MethodBinding[]? bindings, string field, Type? eventValue)
    {
        bindings ??= [];
        for (int i = 0; i < bindings.Length; i++)
            bindings[i].Resolve(Object, eventValue, $"{field}[{i}]");
        return bindings;
    }

    internal void Call(MethodBinding[] bindings, object? eventValue)
    {
        foreach (MethodBinding b in bindings)
            Engine.CallSafely(this, () => b.Invoke(eventValue));
    }
}
