namespace Arcstar.Platform.UI;

/// <summary>The open list of a <see cref="Dropdown"/>: its items and how far it is scrolled. Made and destroyed by the drop-down.</summary>
public sealed class DropdownList : Component
{
    private float _scroll;

    public Dropdown? Owner { get; internal set; }

    internal List<RectTransform> Items { get; } = [];

    internal float ItemHeight { get; set; }

    internal float Padding { get; set; }

    internal float MaxScroll { get; set; }

    /// <summary>How far the items are scrolled up, in canvas units, from 0 to the length that does not fit.</summary>
    public float Scroll
    {
        get => _scroll;
        set
        {
            _scroll = Math.Clamp(float.IsFinite(value) ? value : 0, 0, MaxScroll);
            for (int i = 0; i < Items.Count; i++)
                Items[i].AnchoredPosition = new Vec2(0, -Padding - i * ItemHeight + _scroll);
        }
    }

    internal void ShowSelection(int selected)
    {
        if (Owner is null) return;
        for (int i = 0; i < Items.Count; i++)
        {
            if (!Items[i].Exists()) continue;
            bool on = i == selected;
            if (Items[i].GetComponent<Image>() is { } image)
                image.Color = on ? Owner.SelectedItemColor : Owner.ItemColor;
            Items[i].Object.FindChild("Check")?.SetActive(on);
        }
    }
}
