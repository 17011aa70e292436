namespace Arcstar.Platform.UI;

/// <summary>
/// A control that does something when pressed: a press (the pointer goes down and comes up on it) calls the methods
/// bound in content, in order, then the handlers added in code.
/// </summary>
public sealed class Button : Selectable
{
    private MethodBinding[] _onClick = [];
    private readonly HandlerList<Action> _clicked = new();

    /// <summary>The methods bound in content; checked as they are set.</summary>
    public MethodBinding[] OnClick
    {
        get => _onClick;
        set => _onClick = Bind(value, nameof(OnClick), null);
    }

    /// <summary>Handlers added in code, called after the bound methods.</summary>
    public event Action Clicked
    {
        add => _clicked.Add(value);
        remove => _clicked.Remove(value);
    }

    /// <summary>Presses the button from code, as the pointer would (nothing happens while it cannot be used).</summary>
    public void Press()
    {
        if (IsInteractable) OnPress();
    }

    protected internal override void OnPress()
    {
        Call(_onClick, null);
        _clicked.Invoke(this, static h => h());
    }
}
