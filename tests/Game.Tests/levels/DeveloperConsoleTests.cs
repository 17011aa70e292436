/*
 * Drives the developer console of a level loaded from a copy of the game's content, pressing its
 * buttons and switches and then reading the scene and the save file. Start writes the scene files
 * and the save, loads level_5 and, in a developer build, opens the panel. Each test then finds the
 * controls below DevConsole and checks what they changed. Choices that load a scene need one more
 * step before the new scene's name is checked, while the hint and advert switches are checked at
 * once.
 */
using Arcstar.Platform.UI;

namespace Arcstar.Game.Tests.levels;

/// <summary>
/// The developer console of the level kit, driven through its own controls and their bindings: present only in a
/// developer build, the level list, the next level, and the hint and advert switches.
/// </summary>
public sealed class DeveloperConsoleTests : IDisposable
{
    /// <summary>
    /// Has only what the tests look up: the Canvas with the HELPER images, the console from the
    /// kit, and one stage for the GameController to name.
    /// </summary>
    private const string Level = """
        { "objects": [
          { "template": "prebaf/kit/camera", "overrides": [ { "type": "GameController", "Stages": ["Stage1"], "Floors": ["Stage1/floor"] } ] },
          { "name": "Canvas", "layer": 5, "behaviours": [ { "type": "Canvas" }, { "type": "UIManager" } ], "children": [
              { "name": "HELPER", "children": [
                  { "name": "Cross", "behaviours": [ { "type": "RectTransform" }, { "type": "Image" } ] },
                  { "name": "Hand", "behaviours": [ { "type": "RectTransform" }, { "type": "Image" } ] } ] } ] },
          { "template": "prebaf/kit/dev_console" },
          { "name": "Stage1", "children": [ { "name": "1_allObjects" }, { "name": "floor" } ] }
        ] }
        """;

    private readonly SolverFixture _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Builds a started engine, which the caller must dispose. The developer flag and the save are
    /// set before the first scene loads, so the scene starts with both in place.
    /// </summary>
    private TestEngine Start(bool dev, int counter = 5, bool advertsOff = false)
    {
        File.WriteAllText(Path.Combine(_content.Root, "scenes", "level_5.json"), Level);
        // The two jump targets are reduced to a single named object each, replacing the file of
        // that name if the copied content has one, so a jump can be judged by the scene's name
        // alone.
        foreach (string other in (string[])["level_12(Boss)", "level_13"])
            File.WriteAllText(Path.Combine(_content.Root, "scenes", other + ".json"), $$"""{ "objects": [ { "name": "in {{other}}" } ] }""");
        var t = new TestEngine(_content.Root, assemblies: [GameAssembly.Assembly]);
        StartOptions.Of(t.Engine).DeveloperBuild = dev;
        Assert.True(SaveFile.Of(t.Engine).Write(new Save { CurrLevel = counter, AdsOff = advertsOff }));
        t.Engine.LoadFirstScene("level_5");
        t.Step();
        // The panel is opened here through its own button, so tests on a developer build begin
        // with the windows active. Without the flag there is no DevConsole to find, hence the
        // condition.
        if (dev) t.Scene.Find("DevConsole")!.FindChild("Open")!.GetComponent<Button>()!.Press();
        return t;
    }

    /// <summary>
    /// The path is taken below "windows", so Open, which sits beside it, cannot be reached this
    /// way. A missing object fails the test with a null reference, as the lookups are asserted
    /// non-null.
    /// </summary>
    private static T Control<T>(TestEngine t, string name) where T : class =>
        t.Scene.Find("DevConsole")!.FindChild("windows/" + name)!.GetComponent<T>()!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_stays_beside_the_canvas_only_in_a_developer_build(bool dev)
    {
        using TestEngine t = Start(dev);

        // A root that is still listed but already marked destroyed counts as gone.
        Assert.Equal(dev, t.Scene.Roots.Any(r => r.Name == "DevConsole" && !r.IsDestroyed));
        Assert.Contains(t.Scene.Roots, r => r.Name == "Canvas");
    }

    [Fact]
    public void The_list_offers_the_48_levels_and_choosing_the_twelfth_loads_the_boss_level_without_touching_the_counter()
    {
        using TestEngine t = Start(dev: true);
        Dropdown list = Control<Dropdown>(t, "DropdownLevel");

        Assert.Equal(Enumerable.Range(1, 48).Select(n => $"Level_{n}"), list.Options);
        // The list counts from 0 and the levels from 1, so saved counter 5 shows as index 4.
        Assert.Equal(4, list.Value);
        // Index 11 is Level_12, whose scene is named level_12(Boss); setting the value is enough
        // to trigger the load.
        list.Value = 11;
        t.Step();

        Assert.Equal("level_12(Boss)", t.Scene.Name);
        // The counter is still 5, so picking from the list is a visit and not progress, unlike the
        // next-level button.
        Assert.Equal(5, SaveFile.Of(t.Engine).Load().CurrLevel);
    }

    [Fact]
    public void Next_level_at_counter_48_saves_49_and_loads_level_13()
    {
        using TestEngine t = Start(dev: true, counter: 48);

        t.Scene.Find("DevConsole")!.FindChild("windows/NextLevel")!.GetComponent<Button>()!.Press();
        t.Step();

        // The counter runs on past the last level: 49 is what gets saved, while the scene played
        // for it is level_13.
        Assert.Equal("level_13", t.Scene.Name);
        Assert.Equal(49, SaveFile.Of(t.Engine).Load().CurrLevel);
    }

    [Fact]
    public void The_hint_switch_hides_and_shows_the_cross_and_hand_and_the_advert_switch_is_saved()
    {
        using TestEngine t = Start(dev: true, advertsOff: true);
        Image[] hint = [.. new[] { "Cross", "Hand" }.Select(n => t.Scene.Find("Canvas")!.FindChild("HELPER/" + n)!.GetComponent<Image>()!)];
        Toggle adverts = Control<Toggle>(t, "offAds");

        // The switch works in the negative: on disables both hint images, off enables them again.
        Control<Toggle>(t, "offJostik").IsOn = true;
        Assert.All(hint, i => Assert.False(i.Enabled));
        Control<Toggle>(t, "offJostik").IsOn = false;
        Assert.All(hint, i => Assert.True(i.Enabled));

        // The save was written with AdsOff set, so the switch must begin on. Each change is then
        // read back from a fresh load of the file, not from the control.
        Assert.True(adverts.IsOn);
        adverts.IsOn = false;
        Assert.False(SaveFile.Of(t.Engine).Load().AdsOff);
        adverts.IsOn = true;
        Assert.True(SaveFile.Of(t.Engine).Load().AdsOff);
    }

    [Fact]
    public void The_dev_button_opens_and_closes_the_panel_and_close_closes_it()
    {
        using TestEngine t = Start(dev: true);
        SceneObject window = t.Scene.Find("DevConsole")!.FindChild("windows")!;
        Button open = t.Scene.Find("DevConsole")!.FindChild("Open")!.GetComponent<Button>()!;

        // Start has already pressed Open once, so the first press here closes the panel.
        Assert.True(window.ActiveSelf);
        open.Press();
        Assert.False(window.ActiveSelf);
        open.Press();
        Assert.True(window.ActiveSelf);
        window.FindChild("Close")!.GetComponent<Button>()!.Press();
        Assert.False(window.ActiveSelf);
    }
}
