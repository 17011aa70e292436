/*
 * Drives the lobby and shop windows through clicks and follows their effect on the level: the hero
 * may not aim while the shop is open, a newly selected character replaces or re-dresses the hero
 * behind the window, and the trail page spins a shuriken with the chosen trail. Slides take time,
 * so the tests step half a second after an arrow or the close button before they rely on the
 * result. A click that returns true has only reached its control; whether it changed anything is
 * read from the state afterwards.
 */
using Arcstar.Platform.Rendering;

namespace Arcstar.Game.Tests.shop;

/// <summary>The shop window's slides and the hero it holds back, and selection taking effect in the level at once and after a reload.</summary>
public class ShopWindowTests
{
    [Fact]
    public void The_hero_is_held_from_the_opening_until_the_slide_out_ends_and_a_close_during_the_slide_in_keeps_it_open()
    {
        using var f = new ShopFixture();
        Assert.True(f.Click("Canvas/Lobby_window/Button_shop"));
        Assert.False(f.Hero.IsReady);
        // Raised by hand to show that a close pressed during the slide-in still lowers this flag,
        // even though the window itself stays open.
        f.Gc.Rewards.FreeCoinsShown = true;

        Assert.True(f.Click(ShopFixture.Window + "Button_close"));
        Assert.False(f.Gc.Rewards.FreeCoinsShown);
        f.T.StepSeconds(0.5);
        Assert.True(f.ShopWindow.ActiveSelf);
        Assert.False(f.Hero.IsReady);

        Assert.True(f.Click(ShopFixture.Window + "Button_close"));
        // In the middle of the slide-out the window is still active and the hero still held; both
        // change only when the slide has ended, by 0.5 seconds in all.
        f.T.StepSeconds(0.2);
        Assert.True(f.ShopWindow.ActiveSelf);
        Assert.False(f.Hero.IsReady);
        f.T.StepSeconds(0.3);
        Assert.False(f.ShopWindow.ActiveSelf);
        Assert.True(f.Hero.IsReady);
    }

    [Fact]
    public void A_character_selected_while_the_shop_is_open_stands_in_the_level_at_once_and_aims_only_once_it_closes()
    {
        // Skins 7 and 1 share the body "hero_3" and differ in mesh, while skin 2 needs the body
        // "hero_2". The three clicks therefore cover a change of body, a change of mesh alone and
        // another change of body.
        using var f = new ShopFixture(s => (s.UnlockedSkins[1], s.UnlockedSkins[2], s.UnlockedSkins[7]) = (true, true, true));
        f.OpenShop();
        CharacterPage page = f.CharacterPage;
        string cells = ShopFixture.Characters + "Grid_area/";
        Mesh MeshOf(int skin) => f.Gc.HeroSkins[skin]!.GetMesh(f.T.Engine.Content);
        Mesh? Worn() => f.Hero.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMesh;

        Assert.True(f.Click(ShopFixture.Characters + "Button_arrow_r"));
        f.T.StepSeconds(0.5);
        Assert.True(f.Click(cells + "Grid_2/Cell_char_7"));
        f.T.Step();
        Assert.Equal(("hero_3", "hero_3_ui"), (f.Hero.Object.Name, page.HeroPreview!.Name));
        Assert.Same(MeshOf(7), Worn());
        // Kept to prove by reference that the next selection, of the same body, re-dresses this
        // hero and does not make a new one.
        HeroController third = f.Hero;

        Assert.True(f.Click(ShopFixture.Characters + "Button_arrow_l"));
        f.T.StepSeconds(0.5);
        Assert.True(f.Click(cells + "Grid_1/Cell_char_1"));
        f.T.Step();
        Assert.Same(third, f.Hero);
        Assert.Same(MeshOf(1), Worn());

        Assert.True(f.Click(cells + "Grid_1/Cell_char_2"));
        f.T.Step();
        Assert.Equal(("hero_2", "hero_2_ui"), (f.Hero.Object.Name, page.HeroPreview!.Name));
        Assert.Same(MeshOf(2), Worn());
        // The replaced hero must be gone, leaving one living hero under the shared parent.
        Assert.Single(f.Hero.Transform.Parent!.Children, c => c.Object.GetComponent<HeroController>() is not null && !c.Object.IsDestroyed);
        // A hero made while the shop is open must start out held as well, or a press in the shop
        // could aim it.
        Assert.False(f.Hero.IsReady);

        Assert.True(f.Click(ShopFixture.Window + "Button_close"));
        f.T.StepSeconds(0.5);
        Assert.True(f.Hero.IsReady);
    }

    [Fact]
    public void The_selected_character_and_trail_stay_selected_after_the_level_is_loaded_again()
    {
        using var f = new ShopFixture(s => (s.UnlockedSkins[4], s.UnlockedTrails[3]) = (true, true));
        f.OpenShop();
        Assert.True(f.Click(ShopFixture.Characters + "Grid_area/Grid_1/Cell_char_4"));
        f.ShowTrails();
        Assert.True(f.Click(ShopFixture.Trails + "Grid_area/Grid_1/Cell_trail_3"));
        // The restart loads the level anew, and the two frames let it come up before its new hero
        // and pages are looked at.
        f.Gc.Restart();
        f.T.Step(2);

        Assert.Equal((4, 3), (f.Saved().SelectedSkin, f.Saved().SelectedTrail));
        Assert.Equal("hero_2", f.Hero.Object.Name);
        f.OpenShop();
        Assert.True(ShopFixture.Cell(f.CharacterPage, 4).FindChild("Selection")!.ActiveSelf);
        // Cell 0 is checked too, because a page that fell back to the first item would mark that
        // one.
        Assert.False(ShopFixture.Cell(f.CharacterPage, 0).FindChild("Selection")!.ActiveSelf);
        Assert.Equal("hero_2_ui", f.CharacterPage.HeroPreview!.Name);
        f.ShowTrails();
        Assert.True(ShopFixture.Cell(f.TrailPage, 3).FindChild("Selection")!.ActiveSelf);
        Assert.Equal("Confetti", f.TrailPage.Shuriken!.Trail!.Name);
    }

    [Theory]
    [InlineData(5, "Hearts", 170f)]
    [InlineData(11, "Stars", 170f)]
    [InlineData(8, "Rainbow", 1f)]
    [InlineData(0, "Base", 1f)]
    public void The_spinning_shuriken_drags_the_selected_trail_scaled_for_its_space_and_loses_it_when_the_shop_closes(int trail, string name, float scale)
    {
        using var f = new ShopFixture(s => (s.UnlockedTrails[trail], s.SelectedTrail) = (true, trail));
        f.OpenShop().ShowTrails();
        ShurikenPreview preview = f.TrailPage.Shuriken!;
        // Taken before time runs, so that the last position check proves the shuriken moved;
        // otherwise a trail standing still would pass as following it.
        Vec3 start = preview.Transform.Position;
        // Opening the trail page has already made a trail. Setting it again must replace that one,
        // which is why a single living object of the name is expected below.
        preview.SetSkinTrail();
        f.T.StepSeconds(0.5);

        SceneObject shown = preview.Trail!;
        Assert.Equal((name, scale), (shown.Name, shown.Transform.LocalScale.X));
        Assert.Single(preview.Transform.Parent!.Children, c => c.Object.Name == name && !c.Object.IsDestroyed);
        Assert.True(Vec3.Distance(shown.Transform.Position, preview.Transform.Position) < 1e-3f, "the trail is where the shuriken is");
        Assert.NotEqual(start, preview.Transform.Position);

        Assert.True(f.Click(ShopFixture.Window + "Button_close"));
        f.T.Step();
        Assert.False(shown.Exists());
    }

    [Fact]
    public void A_second_press_on_an_arrow_during_a_slide_neither_slides_nor_flips_the_dots()
    {
        using var f = new ShopFixture();
        f.OpenShop();
        CharacterPage page = f.CharacterPage;
        Assert.True(f.Click(ShopFixture.Characters + "Button_arrow_r"));
        f.T.Step();
        // The press arrives but must be ignored. Had it started a slide of its own, the first grid
        // would be coming back and the dots would have flipped twice.
        Assert.True(f.Click(ShopFixture.Characters + "Button_arrow_r"));
        f.T.StepSeconds(0.5);

        Assert.Equal("Grid_2", page.VisibleGrid!.Name);
        Assert.False(page.HiddenGrid!.ActiveSelf);
        Assert.Equal((false, true), (page.Dot1Current!.ActiveSelf, page.Dot2Current!.ActiveSelf));
        Assert.Equal((true, false), (page.Dot1Other!.ActiveSelf, page.Dot2Other!.ActiveSelf));
    }
}
