namespace Arcstar.Game;

/// <summary>
/// The shop's trail page: the preview is the spinning shuriken with the selected trail behind it, brought up to date
/// when the page shows, and after every selection and unlock; each cell shows its own trail on a small shuriken of its own.
/// </summary>
public sealed class TrailPage : ShopPage
{
    /// <summary>The spinning shuriken of the page.</summary>
    public ShurikenPreview? Shuriken;

    protected override string CellPrefix => ShopNames.TrailCell;
    protected override string OtherTab => ShopNames.TabToCharacters;
    protected override string OtherTabAttention => ShopNames.CharactersAttention;
    protected override int PriceCap => ShopPrices.TrailCap;
    protected override string EventKind => "trail";
    protected override string EventNameKey => "trail_name";

    protected override bool[] Unlocked(Save save) => save.UnlockedTrails;

    protected override int Selected(Save save) => save.SelectedTrail;

    protected override int OwnPrice(Save save) => ShopPrices.NextTrail(save);

    protected override int OtherPrice(Save save) => ShopPrices.NextCharacter(save);

    protected override void SelectInRoster(int item) => Controller?.Roster.SelectTrail(item);

    protected override void UnlockInRoster(int item) => Controller?.Roster.UnlockTrail(item);

    protected override void RecordUnlock(int item)
    {
        if (Controller is not { } level || item is < 0 or >= ItemCount) return;
        level.Progress.UnlockedTrails[item] = true;
        level.Progress.SelectedTrail = item;
        level.SaveGame();
    }

    protected override void SelectionChanged() => Shuriken?.SetSkinTrail();

    protected override void OnCreate()
    {
        base.OnCreate();
        for (int i = 0; i < ItemCount; i++)
            if (FindCell(i)?.FindChild(ShopNames.Portrait)?.GetComponentInChildren<TrailSample>(includeInactive: true) is { } sample)
                sample.TrailNumber = i;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Shuriken?.SetSkinTrail();
    }

    /// <summary>Takes the trail off the spinning shuriken (the shop closes).</summary>
    public void DropTrail()
    {
        if (Shuriken?.Trail is { } trail) Scene.Destroy(trail);
    }
}
