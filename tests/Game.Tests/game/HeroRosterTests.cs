/*
 * Checks how choosing or unlocking a skin or trail changes the hero in the level and the save.
 * Level writes a small content set, a save and a scene, then starts it; the tests call the
 * controller's roster, step a frame and inspect the hero and the saved file. A skin may need
 * another hero model, in which case the hero object is replaced, or only another mesh on the same
 * object. Meshes are compared by reference, so each skin has its own colour.
 */
using System.Globalization;
using Arcstar.Platform.Rendering;

namespace Arcstar.Game.Tests.game;

public class HeroRosterTests
{
    /// <summary>
    /// One bone is all the rig needs. The same text goes into the model and into each hero's
    /// figure, so their hierarchies match.
    /// </summary>
    private const string Bone = """{ "name": "hips", "behaviours": [ { "type": "Bone", "Shape": "Box", "Size": [0.3, 0.2, 0.2] } ] }""";

    /// <summary>
    /// Three hero templates, each with its own look, and twelve skins of the same small rig, each a colour of its own,
    /// so that every model and every mesh can be told apart.
    /// </summary>
    private static LevelFixture Level(string heroName, string heroTemplate, int savedSkin)
    {
        var f = new LevelFixture();
        f.Content.With("models/mini", $$"""{ "name": "mini", "children": [ {{Bone}} ] }""");
        // The index is written as two hex digits for red and again for green, so skin 11 becomes
        // #0B0B80 and no two skins share a colour.
        for (int k = 0; k < 12; k++)
            f.Content.With("models/skins/s" + k.ToString(CultureInfo.InvariantCulture), $$"""{ "rig": "models/mini", "colors": { "torso": "#{{k:X2}}{{k:X2}}80" } }""");
        foreach (string model in new[] { "hero", "hero_2", "hero_3" })
        {
            // Each hero's own look is a separate white skin asset, so a hero wearing its
            // template's mesh can be told from one wearing a numbered skin.
            f.Content.With("models/skins/own_" + model, """{ "rig": "models/mini", "colors": { "torso": "#FFFFFF" } }""");
            f.Content.With("prebaf/hero/" + model, $$"""
                { "name": "{{model}}", "tag": "Player", "behaviours": [ { "type": "HeroController" } ], "children": [
                    { "name": "figure", "behaviours": [ { "type": "SkinnedMeshRenderer", "Skin": "models/skins/own_{{model}}" } ], "children": [ {{Bone}} ] } ] }
                """);
        }
        string skins = string.Join(", ", Enumerable.Range(0, 12).Select(k => $"\"models/skins/s{k}\""));
        // The stage children are the targets of the paths in HeroValues: each path starts with the
        // stage's root name, so renaming a child here means changing its path too.
        f.Level(new LevelLayout
        {
            HeroName = heroName,
            HeroTemplate = heroTemplate,
            ControllerValues = $$"""{ "HeroSkins": [{{skins}}] }""",
            StageChildren = _ =>
            [
                """{ "name": "start" }""", """{ "name": "end", "position": [3, 0, 30] }""",
                """{ "name": "spine", "behaviours": [ { "type": "SpineLookAt" } ] }""",
                .. new[] { "fx1", "fx2", "fx3" }.Select(fx => $$"""{ "name": "{{fx}}", "behaviours": [ { "type": "ParticleEffect", "PlayOnStart": false } ] }"""),
            ],
            HeroValues = s => $$"""
                { "WinEffect": "stage_{{s}}/fx1", "LevelWinEffect1": "stage_{{s}}/fx2", "LevelWinEffect2": "stage_{{s}}/fx3",
                  "Spine": "stage_{{s}}/spine", "SpineLook": "stage_{{s}}/spine", "ThrowStart": "stage_{{s}}/start", "EndPoint": "stage_{{s}}/end" }
                """,
        });
        // The save must be in place before Start, since the level's hero is matched to the saved
        // skin as it starts.
        f.WithSave(save => save.SelectedSkin = savedSkin);
        f.Start("level_5");
        return f;
    }

    /// <summary>
    /// Loads the skin through the same engine content as the level, which is what lets the tests
    /// expect the very same mesh object on the hero.
    /// </summary>
    private static Mesh MeshOf(LevelFixture f, string skin) => f.T.Engine.Content.LoadAsset<CharacterSkin>("models/skins/" + skin)!.GetMesh(f.T.Engine.Content);

    private static Mesh? Worn(HeroController hero) => hero.Object.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMesh;

    // The level's hero starts already matching the saved skin (its own start runs the switch too); then the player
    // selects another skin. The expected mesh is a skin of the controller, or the template's own look.
    [Theory]
    [InlineData("hero", "prebaf/hero/hero", 0, 7, "hero_3", "s7", true)]
    [InlineData("hero_3", "prebaf/hero/hero_3", 7, 1, "hero_3", "s1", false)]
    [InlineData("hero_3", "prebaf/hero/hero_3", 1, 4, "hero_2", "s4", true)]
    [InlineData("hero_2", "prebaf/hero/hero_2", 3, 0, "hero", "own_hero", true)]
    [InlineData("hero", "prebaf/hero/hero", 0, 0, "hero", "own_hero", false)]
    [InlineData("hero_2", "prebaf/hero/hero_2", 2, 11, "hero_2", "s11", false)]
    [InlineData("ninja", "prebaf/hero/hero_2", 5, 0, "hero", "own_hero", true)]
    [InlineData("ninja", "prebaf/hero/hero_2", 5, 8, "ninja", "own_hero_2", false)]
    public void Selecting_a_skin_puts_its_model_in_the_level_wearing_its_mesh(
        string heroName, string template, int savedSkin, int selected, string model, string mesh, bool replaced)
    {
        using LevelFixture f = Level(heroName, template, savedSkin);
        GameController gc = f.Gc;
        HeroController before = gc.Hero!;
        // The saved skin in each row fits the level's hero, so the start must not already have
        // replaced it. With saved skin 7 and hero_3, for example, the same model stays.
        Assert.Equal(heroName, before.Object.Name);
        // Taken before the switch, because the old hero may be destroyed by the time the new one
        // is compared with it.
        var references = before.References;

        gc.Roster.SelectSkin(selected);
        f.T.Step();

        HeroController now = gc.Hero!;
        // A replaced hero must be a new object with the old one gone. Going from skin 7 to 1 keeps
        // hero_3 and only changes its mesh, while going from 0 to 7 swaps hero for hero_3.
        Assert.Equal(replaced, !ReferenceEquals(before, now));
        Assert.Equal(replaced, !before.Object.Exists());
        Assert.Equal(model, now.Object.Name);
        Assert.Same(f.Root(LevelLayout.StageRoot(1)).Transform, now.Transform.Parent);
        // In the last row the hero named ninja keeps both its object and its template's look when
        // skin 8 is chosen, though the selection is still saved.
        Assert.Same(MeshOf(f, mesh), Worn(now));
        // A replacement has to take over the effects, spine and throw points of the stage, which
        // its own template does not contain.
        Assert.Equal(references, now.References);
        Assert.True(now.IsReady);
        Assert.Equal(selected, f.SavedFile().SelectedSkin);
        // Guards against a leftover or doubled hero under the stage after the switch.
        Assert.Single(f.Root(LevelLayout.StageRoot(1)).GetComponentsInChildren<HeroController>());
    }

    [Fact]
    public void A_hero_switched_in_while_the_shop_is_open_waits_and_does_not_switch_again()
    {
        using LevelFixture f = Level("hero", "prebaf/hero/hero", 0);
        // The shop is opened before the selection, so the new hero starts under an open shop. That
        // is why it is not ready here, whereas the theory above expects a ready one.
        f.Canvas("shop").SetActive(true);
        f.Gc.Roster.SelectSkin(7);
        f.T.Step();

        HeroController hero = f.Gc.Hero!;
        Assert.Equal("hero_3", hero.Object.Name);
        Assert.False(hero.IsReady);
        Assert.Same(MeshOf(f, "s7"), Worn(hero));
    }

    /// <summary>
    /// Skin 7 needs hero_3, so a level built with the plain hero must have switched models on its
    /// own, without a call to the roster.
    /// </summary>
    [Fact]
    public void A_level_hero_starts_as_the_saved_skin()
    {
        using LevelFixture f = Level("hero", "prebaf/hero/hero", 7);
        f.T.Step();
        Assert.Equal("hero_3", f.Gc.Hero!.Object.Name);
        Assert.Same(MeshOf(f, "s7"), Worn(f.Gc.Hero));
    }

    [Fact]
    public void Unlocking_a_skin_or_a_trail_marks_it_selects_it_and_saves()
    {
        using LevelFixture f = Level("hero", "prebaf/hero/hero", 0);
        GameController gc = f.Gc;
        HeroController hero = gc.Hero!;

        // A trail does not depend on the model, so the hero must still be the same object
        // afterwards; unlocking skin 9 below does replace it with hero_2.
        gc.Roster.UnlockTrail(5);
        f.T.Step();
        Save saved = f.SavedFile();
        Assert.True(saved.UnlockedTrails[5]);
        Assert.Equal(5, saved.SelectedTrail);
        Assert.Same(hero, gc.Hero);

        gc.Roster.UnlockSkin(9);
        f.T.Step();
        saved = f.SavedFile();
        Assert.True(saved.UnlockedSkins[9]);
        Assert.Equal(9, saved.SelectedSkin);
        Assert.Equal("hero_2", gc.Hero!.Object.Name);

        // Selecting another trail changes only the selection; trail 5 has to stay unlocked in the
        // save.
        gc.Roster.SelectTrail(0);
        Assert.Equal(0, f.SavedFile().SelectedTrail);
        Assert.True(f.SavedFile().UnlockedTrails[5]);
    }
}
