using Arcstar.Platform.Hosting;
using Arcstar.Platform.Rendering;
using Arcstar.Platform.UI;

namespace Arcstar.Game.Tests.desktop;

/// <summary>Any window shape shows the whole of the UI and the play area: portrait, landscape, and a window resized while it plays.</summary>
public sealed class WindowShapeTests
{
    /// <summary>The level's windows, each shown on its own; "lobby" is the play with no window open.</summary>
    private static readonly string[] Windows =
        ["lobby", "PauseMenu/Menu", "PauseMenu/Settings", "WinWindow", "LoseWindow", "SecondChanceWindow", "RateWindow", "shop_lobbi"];

    private static TestEngine Level(int width, int height, string script = "")
    {
        var t = new TestEngine(ContentFixture.Game, assemblies: [GameAssembly.Assembly], width: width, height: height);
        t.Engine.InputSource = new ScriptInputSource(InputScript.Parse(script));
        t.Engine.LoadFirstScene("level_1");
        // Past the UI manager's second choice of scale match, and the lobby's panels slid in.
        t.StepSeconds(1.5);
        return t;
    }

    /// <summary>Every usable control of every window, where it lies outside the window ("" when all are inside).</summary>
    private static List<string> OutsideTheWindow(TestEngine t)
    {
        UISystem ui = t.Engine.GetSystem<UISystem>();
        SceneObject canvas = t.Scene.Find("Canvas")!;
        var outside = new List<string>();
        foreach (string window in Windows)
        {
            SceneObject? shown = window == "lobby" ? null : canvas.FindChild(window) ?? throw new InvalidOperationException(window);
            shown?.SetActive(true);
            // Past the slides of the windows that slide in.
            t.StepSeconds(1);
            int controls = 0;
            foreach (Selectable s in Controls(shown ?? canvas))
            {
                // A control scrolled out of its list's mask is not shown; one partly in it shows that part.
                if (Visible(ui, s) is not { } r) continue;
                controls++;
                Vec2 screen = t.Engine.Screen.Size;
                if (r.Min.X < -0.5f || r.Min.Y < -0.5f || r.Max.X > screen.X + 0.5f || r.Max.Y > screen.Y + 0.5f)
                    outside.Add($"{window}: {s.Object.Name} at {r}");
            }
            if (controls == 0) outside.Add($"{window}: no controls shown");
            shown?.SetActive(false);
        }
        return outside;
    }

    /// <summary>What shows of a control: its rectangle, cut by the masks above it; null when nothing of it shows.</summary>
    private static UIRect? Visible(UISystem ui, Selectable control)
    {
        UIRect r = ui.ScreenRectOf(control);
        for (Transform? p = control.Transform.Parent; p is not null; p = p.Parent)
        {
            if (p.Object.GetComponent<RectMask>() is null || p.Object.GetComponent<RectTransform>() is not { } rt) continue;
            UIRect mask = ui.ScreenRectOf(rt)!.Value;
            Vec2 min = Vec2.Max(r.Min, mask.Min), max = Vec2.Min(r.Max, mask.Max);
            if (max.X <= min.X || max.Y <= min.Y) return null;
            r = UIRect.FromMinMax(min, max);
        }
        return r;
    }

    private static IEnumerable<Selectable> Controls(SceneObject root)
    {
        if (!root.ActiveInHierarchy) yield break;
        if (root.GetComponent<Selectable>() is { } s) yield return s;
        foreach (Transform child in root.Transform.Children)
            foreach (Selectable c in Controls(child.Object))
                yield return c;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_control_of_every_window_lies_inside_the_window(int width, int height)
    {
        using TestEngine t = Level(width, height);
        Assert.Empty(OutsideTheWindow(t));
    }

    [Fact]
    public void A_portrait_window_turned_landscape_while_playing_keeps_every_control_inside()
    {
        using TestEngine t = Level(540, 960, "2 window 1600x900");
        t.StepSeconds(1);
        Assert.Equal((1600, 900), (t.Engine.Screen.WindowWidth, t.Engine.Screen.WindowHeight));
        Assert.Empty(OutsideTheWindow(t));
    }

    /// <summary>The points of the stage's play area (x −3 to 9, z 14 to 50 along the first stage) that a window of that shape shows.</summary>
    private static HashSet<Vec3> PlayAreaShown(int width, int height)
    {
        using TestEngine t = Level(width, height);
        Camera camera = Camera.Main(t.Scene)!;
        var shown = new HashSet<Vec3>();
        for (int x = -3; x <= 9; x++)
        {
            for (int z = 14; z <= 50; z += 2)
            {
                var p = new Vec3(x, 0, z);
                Vec3 v = camera.WorldToViewportPoint(p);
                if (v.X is >= 0 and <= 1 && v.Y is >= 0 and <= 1 && v.Z > 0) shown.Add(p);
            }
        }
        return shown;
    }

    [Theory]
    [InlineData(400, 960)]
    [InlineData(540, 1200)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void Every_shape_shows_at_least_the_play_area_the_portrait_window_shows(int width, int height)
    {
        HashSet<Vec3> portrait = PlayAreaShown(540, 960);
        Assert.True(portrait.Count > 100, $"the portrait window shows {portrait.Count} points of the play area");
        Assert.Empty(portrait.Except(PlayAreaShown(width, height)));
    }
}
