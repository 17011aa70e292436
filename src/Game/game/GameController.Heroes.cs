using Arcstar.Platform.Content;
using Arcstar.Platform.Rendering;

namespace Arcstar.Game;

/// <summary>The hero roster: the selected skin decides the character model in the level and the mesh it wears.</summary>
public sealed partial class GameController
{
    public const string HeroModel = "hero";
    public const string HeroModel2 = "hero_2";
    public const string HeroModel3 = "hero_3";

    /// <summary>The character model of a skin index: 0 the hero, 1 and 7 the third model, the rest the second.</summary>
    public static string ModelOfSkin(int skin) => skin switch
    {
        0 => HeroModel,
        1 or 7 => HeroModel3,
        _ => HeroModel2,
    };

    public static string TemplateOfModel(string model) => "prebaf/hero/" + model;

    public void setSkinPers(int val)
    {
        _openSkinPers[val] = true;
        _currSkinPers = val;
        saveGame();
        swichHeroAndSkin();
    }

    public void swichSkinPers(int val)
    {
        _currSkinPers = val;
        saveGame();
        swichHeroAndSkin();
    }

    public void setSkinTrail(int val)
    {
        _openSkinTrail[val] = true;
        _currSkinTrail = val;
        saveGame();
    }

    public void swichSkinTrail(int val)
    {
        _currSkinTrail = val;
        saveGame();
    }

    /// <summary>Makes the level's hero match the selected skin: the same model only changes its mesh; another model replaces the hero.</summary>
    public void swichHeroAndSkin()
    {
        HeroController? hero = heroContr;
        if (!hero.Exists()) return;
        string c = hero.Object.Name;
        int k = _currSkinPers;
        string m = ModelOfSkin(k);
        if (c == m)
        {
            if (k != 0) WearSkin(hero.Object, k);
            return;
        }
        bool isModel = c is HeroModel or HeroModel2 or HeroModel3;
        if (isModel || k == 0)
            ReplaceHero(hero, m, k);
    }

    private void ReplaceHero(HeroController hero, string model, int skin)
    {
        Template? template = Engine.Content.LoadTemplate(TemplateOfModel(model));
        if (template is null)
        {
            Engine.Log.Warn($"no hero template '{TemplateOfModel(model)}'");
            return;
        }
        SceneObject made = Scene.Instantiate(template, hero.Transform.Parent);
        made.Name = model;
        var (effectWin, win1, win2, cam, spine, spLook, startPos, end) = hero.SwitchReferences;
        made.GetComponent<HeroController>()?.setNewParamsSwichHero(effectWin, win1, win2, cam, spine, spLook, startPos, end);
        Scene.Destroy(hero.Object);
        if (skin != 0) WearSkin(made, skin);
    }

    /// <summary>
    /// The renderer builds its mesh from its skin only when it is created, so a later skin must hand it the mesh itself.
    /// </summary>
    private void WearSkin(SceneObject hero, int skin)
    {
        SkinnedMeshRenderer? renderer = hero.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        if (renderer is null || skin < 0 || skin >= _allHeroMeshSkin.Length || _allHeroMeshSkin[skin] is not { } look)
            return;
        try
        {
            renderer.SharedMesh = look.GetMesh(Engine.Content);
            renderer.Skin = look;
        }
        catch (ContentException e)
        {
            Engine.Log.Error($"{hero.Path}: skin {skin} ('{look.Name}') cannot be worn: {e.Message}");
        }
    }
}
