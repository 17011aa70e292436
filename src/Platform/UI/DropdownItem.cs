namespace Arcstar.Platform.UI;

/// <summary>One option of an open drop-down list; a press selects it.</summary>
public sealed class DropdownItem : Selectable
{
    public Dropdown? Owner { get; internal set; }

    public int Index { get; internal set; }

    protected internal override void OnPress() => Owner?.Choose(Index);
}
