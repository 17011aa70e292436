using Arcstar.Platform.Animation;
using Arcstar.Platform.Content;
using Arcstar.Platform.UI;

namespace Arcstar.Game;

/// <summary>
/// The shop's character page. Selecting or unlocking a character changes the hero in the level at once (through the
/// roster) and the 3D preview on the page; every cell shows its character, the real model in its skin.
/// </summary>
public sealed class CharacterPage : ShopPage
{
    /// <summary>The 3D preview of the selected character; replaced when the model changes.</summary>
    public SceneObject? HeroPreview;

    protected override string CellPrefix => ShopNames.CharacterCell;
    protected override string OtherTab => ShopNames.TabToTrails;
    protected override string OtherTabAttention => ShopNames.TrailsAttention;
    protected override int PriceCap => ShopPrices.CharacterCap;
    protected override string EventKind => "skin";
    protected override string EventNameKey => "skin_name";

    protected override bool[] Unlocked(Save save) => save.UnlockedSkins;

    protected override int Selected(Save save) => save.SelectedSkin;

    protected override int OwnPrice(Save save) => ShopPrices.NextCharacter(save);

    protected override int OtherPrice(Save save) => ShopPrices.NextTrail(save);

    protected override void SelectInRoster(int item) => Controller?.Roster.SelectSkin(item);

    protected override void UnlockInRoster(int item) => Controller?.Roster.UnlockSkin(item);

    protected override void RecordUnlock(int item)
    {
        if (Controller is not { } level || item is < 0 or >= ItemCount) return;
        level.Progress.UnlockedSkins[item] = true;
        level.Progress.SelectedSkin = item;
        level.SaveGame();
    }

    protected override void Refreshed() => MatchPreviewToCharacter();

    /// <summary>The preview model of a character: the level's model of that skin, in its shop version ("hero_2_ui").</summary>
    public static string PreviewModelOf(int item) => HeroRoster.ModelOfSkin(item) + ShopNames.PreviewSuffix;

    protected override void OnCreate()
    {
        base.OnCreate();
        DressPortraits();
    }

    /// <summary>Brings the 3D preview in line with the selected character: another model replaces it, the same one changes its skin.</summary>
    public void MatchPreviewToCharacter()
    {
        if (HeroPreview is null || Controller is null) return;
        int item = CurrentItem;
        string model = PreviewModelOf(item);
        bool ownLook = HeroRoster.ModelOfSkin(item) == HeroRoster.HeroModel;
        if (HeroPreview.Name != model)
        {
            if (MakeFigure(model, HeroPreview.Transform.Parent) is not { } made) return;
            Scene.Destroy(HeroPreview);
            HeroPreview = made;
        }
        else if (ownLook)
        {
            return;
        }
        if (!ownLook) Controller.Roster.DressInSkin(HeroPreview, item);
    }

    /// <summary>
    /// Each cell's portrait is its character's own preview model in its skin, standing still: made once, it is drawn
    /// once and costs nothing after.
    /// </summary>
    private void DressPortraits()
    {
        if (Controller is null) return;
        for (int i = 0; i < ItemCount; i++)
        {
            if (FindCell(i)?.FindChild(ShopNames.Portrait) is not { } portrait || portrait.GetComponent<ModelView>() is null) continue;
            if (MakeFigure(PreviewModelOf(i), portrait.Transform) is not { } figure) continue;
            if (HeroRoster.ModelOfSkin(i) != HeroRoster.HeroModel) Controller.Roster.DressInSkin(figure, i);
            if (figure.GetComponentInChildren<Animator>(includeInactive: true) is { } animator) animator.Enabled = false;
        }
    }

    private SceneObject? MakeFigure(string model, Platform.Core.Transform? parent)
    {
        Template? template = Engine.Content.LoadTemplate(ShopNames.PreviewFolder + model);
        if (template is null)
        {
            Engine.Log.Warn($"{Object.Path}: no preview model '{ShopNames.PreviewFolder + model}'");
            return null;
        }
        SceneObject made = Scene.Instantiate(template, parent);
        made.Name = model;
        return made;
    }
}
