namespace Arcstar.Platform.UI;

/// <summary>
/// An on/off control: a press flips it. <see cref="Checkmark"/> is shown while it is on and <see cref="OffMark"/> while it
/// is off. A change calls the bound methods (which may take the new state as a bool) and the handlers; values set before
/// the toggle's object was first active are taken silently.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private MethodBinding[] _onValueChanged = [];
    private readonly HandlerList<Action<bool>> _changed = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public SceneObject? Checkmark { get; set; }

    public SceneObject? OffMark { get; set; }

    public MethodBinding[] OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = Bind(value, nameof(OnValueChanged), typeof(bool));
    }

    public event Action<bool> ValueChanged
    {
        add => _changed.Add(value);
        remove => _changed.Remove(value);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void OnCreate()
    {
        base.OnCreate();
        ShowState();
    }

    protected internal override void OnPress() => IsOn = !_isOn;

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (!Created) return;
        ShowState();
        if (!notify) return;
        Call(_onValueChanged, value);
        _changed.Invoke(this, h => h(value));
    }

    private void ShowState()
    {
        if (Checkmark.Exists()) Checkmark.SetActive(_isOn);
        if (OffMark.Exists()) OffMark.SetActive(!_isOn);
    }
}
