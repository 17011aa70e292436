/*
 * Tests buttons, toggles and drop-downs, both loaded from scene content and built in code. The
 * content tests assemble JSON from small helpers, load it as a scene and click controls by path
 * through the UI system; the methods bound in the JSON are found on a recording behaviour, whose
 * list of calls is then compared. The drop-down test instead sends pointer presses and drags
 * through a fixture. Others check that faulty bindings stop the load with a precise message, and
 * that reloading a scene clears open lists and tweens.
 */
using Arcstar.Platform.Content;
using Arcstar.Platform.Hosting;
using Arcstar.Platform.UI;

namespace Arcstar.Platform.Tests.UI;

/// <summary>Methods for content to bind controls to, recording their calls.</summary>
public sealed class RateWindow : Behaviour
{
    /// <summary>
    /// Bound methods and, in some tests, code handlers add to this one list, so it shows the order
    /// in which they ran.
    /// </summary>
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Content binds by the exact method name, so renaming one of these methods breaks the JSON in
    /// the tests, here and in the tween tests.
    /// </summary>
    public void clickStarRate(int star) => Calls.Add($"star {star}");

    public void rateClick() => Calls.Add("rate");

    public void openPage(string page) => Calls.Add($"page {page}");

    public void musicChanged(bool on) => Calls.Add($"music {on}");

    public void levelChosen(int index) => Calls.Add($"level {index}");
}

public class ControlTests
{
    /// <summary>
    /// In a string with two dollar signs, double braces insert a value and single braces stay
    /// literal, which keeps the JSON readable. The recording behaviour sits on the canvas object,
    /// the usual target of the bindings.
    /// </summary>
    private static string Canvas(string children) => $$"""
        [ { "name": "Canvas", "behaviours": [ { "type": "Canvas" }, { "type": "CanvasScaler" }, { "type": "RateWindow" } ],
            "children": [ {{children}} ] } ]
        """;

    /// <summary>
    /// The children property is written only when there is something to put in it. The behaviour
    /// argument may hold several JSON objects separated by commas, since it is placed inside an
    /// array.
    /// </summary>
    private static string Control(string name, float y, string behaviour, string children = "") => $$"""
        { "name": "{{name}}", "behaviours": [ { "type": "RectTransform", "SizeDelta": [300, 100], "AnchoredPosition": [0, {{y}}] },
            { "type": "Image" }, {{behaviour}} ] {{(children.Length > 0 ? ", \"children\": [" + children + "]" : "")}} }
        """;

    /// <summary>
    /// Places star n at y = 800 - 150n, so star 1 is at 650 and star 5 at 50. Controls are 100
    /// high, which leaves a gap of 50 between neighbours.
    /// </summary>
    private static string Star(int n) =>
        Control($"Star_{n}", 800 - n * 150, $$"""{ "type": "Button", "OnClick": [ { "Target": "Canvas", "Method": "clickStarRate", "Int": {{n}} } ] }""");

    [Fact]
    public void Buttons_call_their_bound_methods_with_their_arguments_then_the_handlers()
    {
        // Two bindings on one button, one without an argument and one with a string; they must run
        // in the order listed.
        string rate = Control("Rate", -300, """{ "type": "Button", "OnClick": [ { "Target": "Canvas", "Method": "rateClick" }, { "Target": "Canvas", "Method": "openPage", "String": "trails" } ] }""");
        using var c = new ContentFixture().Scene("s", Canvas(string.Join(",", Enumerable.Range(1, 5).Select(Star)) + "," + rate));
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("s");
        RateWindow window = t.Scene.Find("Canvas")!.GetComponent<RateWindow>()!;
        Button rateButton = t.Scene.Find("Rate")!.GetComponent<Button>()!;
        rateButton.Clicked += () => window.Calls.Add("handler");
        t.Step();

        foreach (int n in new[] { 3, 1, 5 })
            t.Engine.GetSystem<UISystem>().Click($"Canvas/Star_{n}");
        // Pressing the button directly runs the same chain as a click by path: the content
        // bindings first, then the handler added in code.
        rateButton.Press();
        Assert.Equal(["star 3", "star 1", "star 5", "rate", "page trails", "handler"], window.Calls);
    }

    /// <summary>
    /// Each row has a label for failure messages, the binding's JSON and a part of the expected
    /// error. They cover names that do not resolve, arguments that do not fit the method's
    /// parameters, and more than one argument at once.
    /// </summary>
    public static TheoryData<string, string, string> BrokenBindings => new()
    {
        { "missing method", """{ "Target": "Canvas", "Method": "clickStarRat", "Int": 1 }""", "neither 'Canvas' nor its components have a public method 'clickStarRat'" },
        { "string for an int", """{ "Target": "Canvas", "Method": "clickStarRate", "String": "one" }""", "'clickStarRate' on 'Canvas' does not take one string parameter" },
        { "argument for none", """{ "Target": "Canvas", "Method": "rateClick", "Int": 2 }""", "'rateClick' on 'Canvas' does not take one int parameter, for the argument 2" },
        { "no argument", """{ "Target": "Canvas", "Method": "clickStarRate" }""", "'clickStarRate' on 'Canvas' does not take no parameter" },
        { "both arguments", """{ "Target": "Canvas", "Method": "clickStarRate", "Int": 1, "String": "1" }""", "give at most one of Int, String and Bool" },
        { "missing component", """{ "Target": "Canvas", "Method": "rateClick", "Component": "UIManager" }""", "'Canvas' has no component UIManager" },
        { "bool for a method without one", """{ "Target": "Canvas", "Method": "SetActive", "Int": 1 }""", "'SetActive' on 'Canvas' does not take one int parameter" },
        { "missing target", """{ "Target": "Canvas/Nope", "Method": "rateClick" }""", "no object at path 'Canvas/Nope' in this file" },
    };

    [Theory]
    [MemberData(nameof(BrokenBindings))]
    public void A_broken_binding_is_a_content_error_naming_file_object_and_field(string what, string binding, string expected)
    {
        // The faulty binding comes second, after a valid one, so the load must check the whole
        // list and not just its first entry.
        string button = Control("Star", 0, $$"""{ "type": "Button", "OnClick": [ { "Target": "Canvas", "Method": "rateClick" }, {{binding}} ] }""");
        using var c = new ContentFixture().Scene("s", Canvas(button));
        using var t = new TestEngine(c.Root);
        ContentException e = Assert.Throws<ContentException>(() => t.Engine.LoadFirstScene("s"));
        Assert.True(e.Message.Contains("scenes/s.json: object 'Canvas/Star', Button.OnClick", StringComparison.Ordinal), $"{what}: {e.Message}");
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{what}: {e.Message}");
        // The error must not leave a half-built scene behind.
        Assert.Empty(t.Scene.Roots);
    }

    [Fact]
    public void A_tab_button_shows_one_page_and_hides_the_other_through_the_objects_themselves()
    {
        // SetActive is a method of the scene object itself and not of a behaviour, so plain
        // objects without components can be targets.
        string tab = Control("Tab_trails", 0, """{ "type": "Button", "OnClick": [ { "Target": "Canvas/Chars", "Method": "SetActive", "Bool": false }, { "Target": "Canvas/Trails", "Method": "SetActive", "Bool": true } ] }""");
        using var c = new ContentFixture().Scene("s", Canvas(tab + """, { "name": "Chars" }, { "name": "Trails", "active": false }"""));
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("s");
        t.Engine.GetSystem<UISystem>().Click("Tab_trails");
        Assert.Equal((false, true), (t.Scene.Find("Canvas")!.FindChild("Chars")!.ActiveSelf, t.Scene.Find("Canvas")!.FindChild("Trails")!.ActiveSelf));
    }

    [Fact]
    public void A_toggle_flips_on_a_press_and_reports_the_change_once()
    {
        // The binding gives no argument, so the method receives the toggle's new state.
        string toggle = Control("Music", 0, """{ "type": "Toggle", "IsOn": true, "Checkmark": "Canvas/Music/Check", "OnValueChanged": [ { "Target": "Canvas", "Method": "musicChanged" } ] }""",
            """{ "name": "Check", "behaviours": [ { "type": "RectTransform" }, { "type": "Image" } ] }""");
        using var c = new ContentFixture().Scene("s", Canvas(toggle));
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("s");
        RateWindow window = t.Scene.Find("Canvas")!.GetComponent<RateWindow>()!;
        Toggle music = t.Scene.Find("Music")!.GetComponent<Toggle>()!;
        SceneObject check = music.Object.FindChild("Check")!;
        var seen = new List<bool>();
        music.ValueChanged += seen.Add;
        Assert.Empty(window.Calls); // the value set by content is taken silently
        Assert.True(check.ActiveSelf);

        t.Engine.GetSystem<UISystem>().Click("Music");
        Assert.Equal((false, false), (music.IsOn, check.ActiveSelf));
        music.IsOn = false; // no change, no report
        // Changes the state and the checkmark but reports nothing. It also sets up the next line,
        // where going back to false is a real change again.
        music.SetIsOnWithoutNotify(true);
        Assert.True(check.ActiveSelf);
        music.IsOn = false;
        // Two reports in all: the click from true to false, and the last assignment. The repeated
        // false and the silent true add none.
        Assert.Equal(["music False", "music False"], window.Calls);
        Assert.Equal([false, false], seen);
    }

    [Fact]
    public void A_drop_down_opens_its_list_picks_an_option_and_reports_the_index()
    {
        using var f = new UIFixture();
        RectTransform rt = f.Rect("DropdownLevel", size: new Vec2(400, 100), pos: new Vec2(0, 500));
        rt.Object.AddComponent<Image>();
        RectTransform caption = f.Rect("Caption", rt.Transform);
        Text captionText = caption.Object.AddComponent<Text>();
        Dropdown d = rt.Object.AddComponent<Dropdown>();
        d.Caption = captionText;
        d.ClearOptions();
        d.AddOptions(Enumerable.Range(1, 48).Select(i => $"Level_{i}"));
        var picked = new List<int>();
        d.ValueChanged += picked.Add;
        f.T.Step();
        Assert.Equal("Level_1", captionText.Value);

        f.Tap(new Vec2(0, 500));
        Assert.True(d.IsOpen);
        // The open list is built as child objects named by index from zero, so Item 2 is the third
        // option, Level_3.
        SceneObject item = rt.Object.FindChild("Dropdown List/Items/Item 2")!;
        // Taps are given in canvas units, so the item's centre on screen has to be converted back
        // first.
        Vec2 itemCentre = f.Canvas.ScreenToCanvas(f.UI.ScreenRectOf(item.GetComponent<RectTransform>()!)!.Value.Center);
        f.Tap(itemCentre);
        Assert.False(d.IsOpen);
        Assert.Equal((2, "Level_3"), (d.Value, captionText.Value));
        Assert.Equal([2], picked);

        // Item 11 is below the visible part: drag the list up, then pick it by its path as an input script would.
        f.Tap(new Vec2(0, 500));
        // Looked up after the list has been opened again, because the list component belongs to
        // the open list.
        DropdownList list = rt.Object.GetComponentInChildren<DropdownList>()!;
        f.Down(itemCentre);
        f.Pointer.Viewport = f.ViewportOf(itemCentre + new Vec2(0, 700));
        // The engine must step between the move and the release, so that it sees the pointer
        // travel while held down and takes the gesture as a drag.
        f.T.Step();
        f.Up();
        Assert.True(d.IsOpen); // a drag is not a pick
        // The pointer moved 700 units; the bound of 600 allows for some of that not becoming
        // scroll.
        Assert.True(list.Scroll > 600, $"scrolled {list.Scroll}");
        Assert.True(f.UI.Click("DropdownLevel/Dropdown List/Items/Item 11"));
        Assert.Equal((11, "Level_12"), (d.Value, captionText.Value));
        Assert.Equal([2, 11], picked);

        // A press outside an open list only closes it.
        Button other = f.Button("Other", new Vec2(0, -500));
        int otherClicks = 0;
        other.Clicked += () => otherClicks++;
        f.Tap(new Vec2(0, 500));
        // The press lands on the other button, but the open list takes it: the list closes, the
        // button is not clicked and the value stays.
        f.Tap(new Vec2(0, -500));
        Assert.False(d.IsOpen);
        Assert.Equal((0, 11), (otherClicks, d.Value));
        // Assigning the current value is not a change, so nothing is reported.
        d.Value = 11;
        Assert.Equal([2, 11], picked);
    }

    [Fact]
    public void A_scene_load_with_an_open_list_and_a_running_tween_leaves_nothing_behind()
    {
        // The tween lasts 5 s, so it is still running when the scene is loaded again.
        string dropdown = Control("Pick", 0, """{ "type": "Dropdown", "Options": ["a", "b"] }, { "type": "Tween", "Property": "Scale", "From": [0, 0, 0], "To": [1, 1, 1], "Duration": 5, "PlayOnStart": true }""");
        using var c = new ContentFixture().Scene("s", Canvas(dropdown));
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("s");
        t.Step();
        t.Engine.GetSystem<UISystem>().Click("Pick");
        Assert.True(t.Scene.Find("Pick")!.GetComponent<Dropdown>()!.IsOpen);
        t.Scene.LoadScene("s");
        // Lets the load take effect before the checks, so that Find returns the new scene's
        // object.
        t.Step(2);
        Assert.False(t.Scene.Find("Pick")!.GetComponent<Dropdown>()!.IsOpen);
        Assert.Single(t.Engine.GetSystem<UISystem>().Canvases);
        // The one playing tween is the new scene's own, begun by PlayOnStart; one left from the
        // old scene would make the count 2.
        Assert.Equal(1, t.Engine.GetSystem<Arcstar.Platform.Tweening.TweenSystem>().PlayingCount);
    }

    [Fact]
    public void An_input_script_clicks_controls_by_path_below_the_canvas()
    {
        string buttons = Star(1) + "," + Star(2);
        using var c = new ContentFixture().Scene("s", Canvas(buttons));
        using var t = new TestEngine(c.Root);
        // Each script line has a time in seconds, the action and a path. The canvas name may be
        // given or left out, and the last path names nothing.
        t.Engine.InputSource = new ScriptInputSource(InputScript.Parse("0.05 click Canvas/Star_2\n0.1 click Star_1\n0.15 click Canvas/Missing"));
        t.Engine.LoadFirstScene("s");
        t.StepSeconds(0.25);
        Assert.Equal(["star 2", "star 1"], t.Scene.Find("Canvas")!.GetComponent<RateWindow>()!.Calls);
        // Star_1 was the last control clicked; the failed click after it is logged and does not
        // change the selection.
        Assert.Equal("Star_1", t.Engine.GetSystem<UISystem>().SelectedObject?.Name);
        Assert.Contains(t.Lines, l => l.Line.Contains("click Canvas/Missing: no active object at that path", StringComparison.Ordinal));
    }
}
