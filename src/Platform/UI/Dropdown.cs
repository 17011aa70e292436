namespace Arcstar.Platform.UI;

/// <summary>
/// A control that picks one of a list of options. A press opens the list below it (drawn over everything else on the
/// canvas, scrolled by dragging when it is longer than <see cref="MaxVisibleItems"/>); a press on an option selects it and
/// closes the list, a press anywhere else closes it. A change of <see cref="Value"/> shows the option in
/// <see cref="Caption"/> and calls the bound methods (which may take the new index) and the handlers.
/// The open list is made of ordinary UI objects: "Dropdown List" below the control, with "Items/Item 0", "Items/Item 1"... in it.
/// </summary>
public sealed partial class Dropdown : Selectable
{
    private int _value;
    private MethodBinding[] _onValueChanged = [];
    private readonly HandlerList<Action<int>> _changed = new();
    private DropdownList? _list;

    public List<string> Options { get; set; } = [];

    /// <summary>The selected option's index, within the options (0 while there are none).</summary>
    public int Value
    {
        get => Options.Count == 0 ? 0 : Math.Clamp(_value, 0, Options.Count - 1);
        set => Set(value, notify: true);
    }

    /// <summary>The text that shows the selected option.</summary>
    public Text? Caption { get; set; }

    public MethodBinding[] OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = Bind(value, nameof(OnValueChanged), typeof(int));
    }

    public event Action<int> ValueChanged
    {
        add => _changed.Add(value);
        remove => _changed.Remove(value);
    }

    public float ItemHeight { get; set; } = 96f;
    public int MaxVisibleItems { get; set; } = 5;
    public float ItemFontSize { get; set; } = 44f;
    public Rgba ListColor { get; set; } = Rgba.White;
    public Rgba ItemColor { get; set; } = Rgba.White;
    public Rgba SelectedItemColor { get; set; } = new(1f, 0.85f, 0.3f);
    public Rgba ItemTextColor { get; set; } = new(0.2f, 0.22f, 0.3f);

    public bool IsOpen => _list.Exists() && _list.Object.ActiveInHierarchy;

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void AddOption(string option) => AddOptions([option]);

    /// <summary>Shows the selected option in the caption (after the options were changed in place).</summary>
    public void RefreshShownValue()
    {
        if (Caption.Exists())
            Caption.Value = Options.Count == 0 ? "" : Options[Value];
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    protected internal override void OnPress()
    {
        if (IsOpen) Hide(); else Show();
    }

    internal void Choose(int index)
    {
        Value = index;
        Hide();
    }

    private void Set(int value, bool notify)
    {
        int before = Value;
        _value = value;
        if (!Created) return;
        int now = Value;
        RefreshShownValue();
        _list?.ShowSelection(now);
        if (!notify || now == before) return;
        Call(_onValueChanged, now);
        _changed.Invoke(this, h => h(now));
    }
}
