/*
 * Checks how a pointer press finds a graphic, selects the control it belongs to and becomes a
 * click. The fixture's Down, Up and Tap take canvas positions measured from the centre, and the
 * tests then read the UI system's selection or ask HitTest directly. UIWatcher sits in the scene
 * as an ordinary behaviour and writes down what it sees in each update, which shows whether the
 * selection was ready before behaviours ran.
 */
using Arcstar.Platform.UI;

namespace Arcstar.Platform.Tests.UI;

/// <summary>Records, in its every-frame call, what a behaviour sees of the UI: the hero's isUI() reads the same.</summary>
public sealed class UIWatcher : Behaviour
{
    /// <summary>
    /// Holds one entry for each update, so Seen[^1] is the latest frame.
    /// </summary>
    public List<(long Frame, bool PointerDown, bool OnUI)> Seen { get; } = [];

    protected internal override void OnUpdate()
    {
        // The selection may be null or an object that is gone; Exists is asked first so that Layer
        // is read only from a live object.
        SceneObject? selected = Engine.GetSystem<UISystem>().SelectedObject;
        Seen.Add((Time.FrameCount, Input.PointerDown, selected.Exists() && selected.Layer == UISystem.UILayer));
    }
}

public class PointerTests
{
    [Fact]
    public void A_press_on_a_control_selects_it_before_behaviours_run_and_a_press_elsewhere_clears_it()
    {
        using var f = new UIFixture();
        Button play = f.Button("Play", new Vec2(0, 300));
        RectTransform panel = f.Rect("Panel", size: new Vec2(600, 200), pos: new Vec2(0, -300));
        panel.Object.AddComponent<Image>();
        UIWatcher watcher = f.T.Create("Hero").AddComponent<UIWatcher>();
        f.T.Step();

        // The entry read below has PointerDown set, so it comes from the frame of the press. OnUI
        // being true in that same entry proves that the UI took the press before OnUpdate ran.
        f.Down(new Vec2(50, 310));
        Assert.Same(play, f.UI.SelectedControl);
        Assert.Equal((true, true), (watcher.Seen[^1].PointerDown, watcher.Seen[^1].OnUI));
        f.Up();
        Assert.Same(play, f.UI.SelectedControl); // the selection outlasts the press

        f.Down(new Vec2(0, -600)); // the 3D scene
        Assert.Null(f.UI.SelectedControl);
        Assert.Equal((true, false), (watcher.Seen[^1].PointerDown, watcher.Seen[^1].OnUI));
        Assert.Equal(new Vec2(0.5f, 0.5f - 600f / 1920), f.T.Engine.Input.PointerViewport); // the raw pointer stays visible
        f.Up();

        // Selects the button again, so that the press on the panel has a selection to clear. The
        // panel still counts as UI for PointerOverUI, though it has no control.
        f.Tap(new Vec2(0, 300));
        f.Down(new Vec2(0, -300)); // a panel of the UI that is not a control
        Assert.Null(f.UI.SelectedControl);
        Assert.True(f.UI.PointerOverUI);
    }

    [Fact]
    public void A_click_needs_the_pointer_to_go_down_and_up_on_the_same_control()
    {
        using var f = new UIFixture();
        Button a = f.Button("A", new Vec2(-200, 0));
        Button b = f.Button("B", new Vec2(200, 0));
        int clicksA = 0, clicksB = 0;
        a.Clicked += () => clicksA++;
        b.Clicked += () => clicksB++;
        f.T.Step();

        f.Down(new Vec2(-200, 0));
        Assert.Equal(SelectionState.Pressed, a.State);
        Assert.Equal(0, clicksA); // not on the way down
        // Moves the held pointer onto B without letting go. A loses its pressed look, and the
        // release over B counts for neither button, as B never got the press.
        f.Pointer.Viewport = f.ViewportOf(new Vec2(200, 0));
        f.T.Step();
        Assert.Equal(SelectionState.Normal, a.State);
        f.Up();
        Assert.Equal((0, 0), (clicksA, clicksB));

        // 20 units above the centre of B, to show that the click need not hit the middle.
        f.Tap(new Vec2(200, 20));
        Assert.Equal((0, 1), (clicksA, clicksB));
    }

    [Fact]
    public void The_topmost_graphic_takes_the_pointer_and_hands_it_to_its_control()
    {
        using var f = new UIFixture();
        Button under = f.Button("Under", Vec2.Zero, new Vec2(400, 400));
        // Covers the middle of "Under" and is made after it, so it lies on top where the two
        // overlap.
        Button over = f.Button("Over", Vec2.Zero);
        RectTransform icon = f.Rect("Icon", over.Transform, size: new Vec2(50));
        icon.Object.AddComponent<Image>(); // a child graphic reaches the button above it
        Button disabled = f.Button("Disabled", new Vec2(0, 400));
        disabled.Interactable = false;
        Button faded = f.Button("Faded", new Vec2(0, -400));
        faded.Object.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        RectTransform label = f.Rect("Label", size: new Vec2(400, 400), pos: new Vec2(0, -400));
        label.Object.AddComponent<Text>().Value = "labels let the pointer through";
        f.T.Step();

        // HitTest takes screen pixels, while the test thinks in canvas units from the centre.
        Vec2 Screen(Vec2 c) => f.Canvas.CanvasToScreen(c);
        Assert.Same(over, f.UI.HitTest(Screen(Vec2.Zero)).Control);
        Assert.Equal("Icon", f.UI.HitTest(Screen(new Vec2(10, 10))).Hit?.Name);
        Assert.Same(over, f.UI.HitTest(Screen(new Vec2(10, 10))).Control);
        // "Under" reaches 200 units from the centre each way, so (150, 150) is still on it but
        // outside the smaller button on top.
        Assert.Same(under, f.UI.HitTest(Screen(new Vec2(150, 150))).Control);
        (SceneObject? hit, Selectable? control) = f.UI.HitTest(Screen(new Vec2(0, 400)));
        Assert.Equal(("Disabled", null), (hit?.Name, control)); // stopped, but not a usable control
        Assert.Null(f.UI.HitTest(Screen(new Vec2(0, -400))).Hit); // through the group and the label

        // No step follows, so the hit test has to leave out the inactive button at once.
        over.Object.SetActive(false);
        Assert.Same(under, f.UI.HitTest(Screen(Vec2.Zero)).Control);
    }

    [Fact]
    public void Disabling_the_selected_control_clears_the_selection()
    {
        using var f = new UIFixture();
        Button b = f.Button("B", Vec2.Zero);
        f.T.Step();
        f.Tap(Vec2.Zero);
        Assert.Same(b, f.UI.SelectedControl);
        // The selection is read with no step between, so it must not go on naming an inactive
        // object until the next frame.
        b.Object.SetActive(false);
        Assert.Null(f.UI.SelectedObject);
    }

    [Fact]
    public void A_rotated_and_scaled_control_is_hit_where_it_shows()
    {
        using var f = new UIFixture();
        Button b = f.Button("B", Vec2.Zero, new Vec2(400, 40));
        // Turned by 90 degrees, the 400 × 40 button is 40 wide and 400 high. The point (0, 150) is
        // within 200 of the centre and hits, while (150, 0) is beyond 20 and misses.
        b.Transform.LocalEulerAngles = new Vec3(0, 0, 90);
        f.T.Step();
        Vec2 Screen(Vec2 c) => f.Canvas.CanvasToScreen(c);
        Assert.Same(b, f.UI.HitTest(Screen(new Vec2(0, 150))).Control);
        Assert.Null(f.UI.HitTest(Screen(new Vec2(150, 0))).Control);

        // A quarter of the size leaves 100 of height, 50 each way, so the point at 150 that hit
        // before now misses.
        b.Transform.LocalScale = new Vec3(0.25f);
        Assert.Null(f.UI.HitTest(Screen(new Vec2(0, 150))).Control);
    }
}
