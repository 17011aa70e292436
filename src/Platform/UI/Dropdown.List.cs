/*
 * Builds the option list of a dropdown as scene objects when it opens and destroys them when it
 * closes, so nothing is kept between openings. Show makes a panel under the control, with a shadow
 * and a masked container, and has MakeItem create a row for each option. The rows, their
 * measurements and the scroll offset then go to a DropdownList component held in _list, which Hide
 * clears. UISystem is told of both opening and closing.
 */
namespace Arcstar.Platform.UI;

public sealed partial class Dropdown
{
    private const float Padding = 12f;

    /// <summary>Opens the list of options below the control.</summary>
    public void Show()
    {
        if (IsOpen || !IsActiveAndEnabled) return;
        Engine.GetSystem<UISystem>().DropdownOpened(this);

        int count = Options.Count;
        // At least one row tall, even with no options; 10 options and a maximum of 5 give 5 rows.
        int visible = Math.Clamp(count, 1, Math.Max(1, MaxVisibleItems));
        SceneObject list = Scene.CreateObject("Dropdown List", Transform);
        RectTransform rt = list.AddComponent<RectTransform>();
        // Anchored to the control's bottom edge with a top pivot, so it takes the control's width
        // and grows downward.
        rt.AnchorMin = Vec2.Zero;
        rt.AnchorMax = new Vec2(1, 0);
        rt.Pivot = new Vec2(0.5f, 1);
        rt.SizeDelta = new Vec2(0, visible * ItemHeight + 2 * Padding);
        rt.AnchoredPosition = new Vec2(0, -14);

        // Created before the items because siblings draw in order, which puts it behind them.
        SceneObject shadow = Scene.CreateObject("Shadow", list.Transform);
        Stretch(shadow.AddComponent<RectTransform>(), new Vec2(-30, -40), new Vec2(30, 20));
        Image shadowImage = shadow.AddComponent<Image>();
        shadowImage.Sprite = Sprite.Named("shadow");
        shadowImage.Type = ImageType.Sliced;
        shadowImage.SliceBorder = 70;
        shadowImage.Color = new Rgba(0, 0, 0, 0.35f);
        shadowImage.RaycastTarget = false;

        SceneObject items = Scene.CreateObject("Items", list.Transform);
        Stretch(items.AddComponent<RectTransform>(), Vec2.Zero, Vec2.Zero);
        Image background = items.AddComponent<Image>();
        background.Sprite = Sprite.Named("rounded");
        background.Type = ImageType.Sliced;
        background.SliceBorder = 30;
        background.Color = ListColor;
        // Rows are made for all options, so those beyond the visible height must be clipped.
        items.AddComponent<RectMask>();
        _list = list.AddComponent<DropdownList>();
        _list.Owner = this;

        for (int i = 0; i < count; i++)
            _list.Items.Add(MakeItem(items, i));
        _list.ItemHeight = ItemHeight;
        _list.Padding = Padding;
        _list.MaxScroll = Math.Max(0, count - visible) * ItemHeight;
        // Puts a selection beyond the first page on the last visible row: value 7 with 5 visible
        // scrolls 3 rows, value 2 scrolls none.
        _list.Scroll = Math.Max(0, Value - visible + 1) * ItemHeight;
        _list.ShowSelection(Value);
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        // The field is cleared before UISystem is called; the local keeps the list for
        // destruction.
        DropdownList? list = _list;
        _list = null;
        if (Engine.FindSystem<UISystem>() is { } ui) ui.DropdownClosed(this);
        if (!list.Exists()) return;
        list.Object.SetActive(false);
        Scene.Destroy(list.Object);
    }

    private RectTransform MakeItem(SceneObject items, int index)
    {
        SceneObject item = Scene.CreateObject("Item " + index, items.Transform);
        RectTransform rt = item.AddComponent<RectTransform>();
        rt.AnchorMin = new Vec2(0, 1);
        rt.AnchorMax = new Vec2(1, 1);
        rt.Pivot = new Vec2(0.5f, 1);
        rt.SizeDelta = new Vec2(-2 * Padding, ItemHeight - 6);
        Image image = item.AddComponent<Image>();
        image.Sprite = Sprite.Named("rounded");
        image.Type = ImageType.Sliced;
        image.SliceBorder = 22;
        image.Color = ItemColor;
        DropdownItem di = item.AddComponent<DropdownItem>();
        di.Owner = this;
        di.Index = index;
        di.PressedScale = 1f;
        di.HighlightedColor = new Rgba(0.9f, 0.92f, 0.97f);

        SceneObject label = Scene.CreateObject("Label", item.Transform);
        // Ends 90 units short of the right edge to leave room for the check mark, centred 50 from
        // it.
        Stretch(label.AddComponent<RectTransform>(), new Vec2(32, 0), new Vec2(-90, 0));
        Text text = label.AddComponent<Text>();
        text.Value = Options[index];
        text.FontSize = ItemFontSize;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Wrap = false;
        text.ShrinkToFit = true;
        text.Color = ItemTextColor;

        SceneObject check = Scene.CreateObject("Check", item.Transform);
        RectTransform crt = check.AddComponent<RectTransform>();
        crt.AnchorMin = crt.AnchorMax = new Vec2(1, 0.5f);
        crt.SizeDelta = new Vec2(ItemHeight * 0.5f, ItemHeight * 0.5f);
        crt.AnchoredPosition = new Vec2(-50, 0);
        Image checkImage = check.AddComponent<Image>();
        checkImage.Sprite = Sprite.Named("icon/check");
        checkImage.Color = ItemTextColor;
        checkImage.RaycastTarget = false;
        check.SetActive(false);
        return rt;
    }

    private static void Stretch(RectTransform rt, Vec2 offsetMin, Vec2 offsetMax)
    {
        // The offsets are distances from the parent's corners and assume a centred pivot: 32 and
        // -90 give a size delta of -122 and a position of -29.
        rt.AnchorMin = Vec2.Zero;
        rt.AnchorMax = Vec2.One;
        rt.SizeDelta = offsetMax - offsetMin;
        rt.AnchoredPosition = (offsetMin + offsetMax) * 0.5f;
    }
}
