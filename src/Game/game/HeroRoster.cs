using Arcstar.Platform.Content;
using Arcstar.Platform.Rendering;

namespace Arcstar.Game;

/// <summary>
/// The hero skins and throw trails the player owns and has chosen. The selected skin decides which character model
/// stands in the level and which mesh it wears; the selected trail, the effect behind the thrown shuriken.
/// </summary>
public sealed class HeroRoster
{
    public const string HeroModel = "hero";
    public const string SecondModel = "hero_2";
    public const string ThirdModel = "hero_3";

    private readonly GameController _level;

    internal HeroRoster(GameController level) => _level = level;

    /// <summary>The character model of a skin index: 0 the hero, 1 and 7 the third model, the rest the second.</summary>
    public static string ModelOfSkin(int skin) => skin switch
    {
        0 => HeroModel,
        1 or 7 => ThirdModel,
        _ => SecondModel,
    };

    public static string TemplateOfModel(string model) => "prebaf/hero/" + model;

    public void UnlockSkin(int skin)
    {
        _level.Progress.UnlockedSkins[skin] = true;
        SelectSkin(skin);
    }

    public void SelectSkin(int skin)
    {
        _level.Progress.SelectedSkin = skin;
        _level.SaveGame();
        MatchHeroToSkin();
    }

    public void UnlockTrail(int trail)
    {
        _level.Progress.UnlockedTrails[trail] = true;
        SelectTrail(trail);
    }

    public void SelectTrail(int trail)
    {
        _level.Progress.SelectedTrail = trail;
        _level.SaveGame();
    }

    /// <summary>Makes the level's hero match the selected skin: the same model only changes its mesh; another model replaces the hero.</summary>
    public void MatchHeroToSkin()
    {
        HeroController? hero = _level.Hero;
        if (!hero.Exists()) return;
        string current = hero.Object.Name;
        int skin = _level.Progress.SelectedSkin;
        string model = ModelOfSkin(skin);
        if (current == model)
        {
            if (skin != 0) DressInSkin(hero.Object, skin);
            return;
        }
        bool isModel = current is HeroModel or SecondModel or ThirdModel;
        if (isModel || skin == 0)
            ReplaceHero(hero, model, skin);
    }

    private void ReplaceHero(HeroController hero, string model, int skin)
    {
        Template? template = _level.Engine.Content.LoadTemplate(TemplateOfModel(model));
        if (template is null)
        {
            _level.Engine.Log.Warn($"no hero template '{TemplateOfModel(model)}'");
            return;
        }
        SceneObject made = _level.Scene.Instantiate(template, hero.Transform.Parent);
        made.Name = model;
        made.GetComponent<HeroController>()?.TakeOver(hero.References);
        _level.Scene.Destroy(hero.Object);
        if (skin != 0) DressInSkin(made, skin);
    }

    /// <summary>
    /// Gives a figure (the level's hero, or a shop preview of the same model) the mesh of a skin. The renderer builds its
    /// mesh from its skin only when it is created, so a later skin must hand it the mesh itself. A skin index the level
    /// has no mesh for changes nothing.
    /// </summary>
    public void DressInSkin(SceneObject hero, int skin)
    {
        CharacterSkin?[] skins = _level.HeroSkins;
        SkinnedMeshRenderer? renderer = hero.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        if (renderer is null || skin < 0 || skin >= skins.Length || skins[skin] is not { } look)
            return;
        try
        {
            renderer.SharedMesh = look.GetMesh(_level.Engine.Content);
            renderer.Skin = look;
        }
        catch (ContentException e)
        {
            _level.Engine.Log.Error($"{hero.Path}: skin {skin} ('{look.Name}') cannot be worn: {e.Message}");
        }
    }
}
