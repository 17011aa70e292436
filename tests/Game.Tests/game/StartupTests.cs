/*
 * Runs the start-up scene from the logo through the loading screen into a level, using a small
 * scene text and levels that hold one named object each. Game builds the content, writes a save if
 * asked to, and then loads the first scene; the save comes first so that the scene finds it. The
 * caller owns the returned content and engine and must dispose both. One test follows the logo's
 * timing, while the others switch the loading screen on themselves to skip the wait.
 */
using Arcstar.Platform.UI;

namespace Arcstar.Game.Tests.game;

public class StartupTests
{
    /// <summary>
    /// The loading screen is inactive at first, so its StartupLoader does not run until the logo or
    /// a test activates it.
    /// </summary>
    private const string Startup = """
        [ { "name": "Canvas", "behaviours": [ { "type": "Canvas" } ], "children": [
            { "name": "logo", "behaviours": [
                { "type": "Tween", "Property": "Alpha", "From": [0, 0, 0], "To": [1, 0, 0], "Duration": 0.5, "Ease": "Linear" },
                { "type": "StudioLogo", "LoadingScreen": "Canvas/loading" } ] },
            { "name": "loading", "active": false, "behaviours": [ { "type": "Image" }, { "type": "StartupLoader" } ] } ] } ]
        """;

    private static readonly string[] Levels = ["level_1", "level_12(Boss)", "level_13", "level_28(b)"];

    private static (ContentFixture Content, TestEngine T) Game(int? savedCounter)
    {
        var c = new ContentFixture().Scene("startup", Startup);
        foreach (string level in Levels) c.Scene(level, $$"""[ { "name": "in {{level}}" } ]""");
        c.Catalogue(["startup", .. Levels]);
        var t = new TestEngine(c.Root, assemblies: [GameAssembly.Assembly]);
        // With null no save is written, which is the state of a first run.
        if (savedCounter is { } n) Assert.True(SaveFile.Of(t.Engine).Write(new Save { CurrLevel = n }));
        t.Engine.LoadFirstScene("startup");
        return (c, t);
    }

    [Fact]
    public void The_logo_fades_in_stays_two_seconds_fades_out_and_hands_over_to_the_loading_screen()
    {
        var (c, t) = Game(null);
        using (c)
        using (t)
        {
            SceneObject logo = t.Scene.Find("Canvas/logo")!;
            SceneObject loading = t.Scene.Roots[0].FindChild("loading")!;
            float Alpha() => logo.GetComponent<CanvasGroup>()!.Alpha;

            // Moments add up from the start: 0.25 s is halfway through the fade of 0.5 s, and 1.75
            // s is fully shown. At 2.45 s the two seconds are not yet over, 2.75 s is halfway
            // through the fade out, and at 3.05 s the logo is gone.
            t.StepSeconds(0.25);
            Assert.InRange(Alpha(), 0.3f, 0.7f);
            t.StepSeconds(1.5);
            Assert.Equal(1f, Alpha());
            t.StepSeconds(0.7);
            Assert.False(loading.ActiveSelf);
            // The loading screen is there as soon as the logo starts to fade, so no frame shows neither.
            t.StepSeconds(0.3);
            Assert.InRange(Alpha(), 0.3f, 0.7f);
            Assert.True(loading.ActiveSelf);
            Assert.True(logo.ActiveSelf);
            t.StepSeconds(0.3);
            Assert.True(loading.ActiveSelf);
            Assert.False(logo.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(null, "level_1")]
    [InlineData(49, "level_13")]
    [InlineData(12, "level_12(Boss)")]
    [InlineData(1000, "level_28(b)")]
    public void The_loader_opens_the_level_of_the_saved_counter_filling_its_bar_on_the_way(int? counter, string level)
    {
        var (c, t) = Game(counter);
        using (c)
        using (t)
        {
            SceneObject loading = t.Scene.Roots[0].FindChild("loading")!;
            loading.SetActive(true);
            Image bar = loading.GetComponent<Image>()!;
            StartupLoader loader = loading.GetComponent<StartupLoader>()!;
            var fills = new List<float>();
            // NaN lies in no range, so a loader that never leaves the scene fails the check on the
            // time; the limit of 120 steps keeps it from looping for ever.
            double start = t.Engine.Time.GameTimeD, switched = double.NaN;
            for (int i = 0; i < 120 && t.Scene.Name == "startup"; i++)
            {
                t.Step();
                fills.Add(bar.FillAmount);
                if (t.Scene.Name != "startup") switched = t.Engine.Time.GameTimeD - start;
            }

            Assert.Equal(level, loader.Loading);
            Assert.Equal(level, t.Scene.Name);
            Assert.NotNull(t.Scene.Find("in " + level));
            Assert.InRange(switched, 0.7, 0.8);
            // The bar fills to 0.9 over the first wait, and the load's 0, then 0.9, fill the rest.
            Assert.True(fills[0] < 0.05f);
            // Equal to its own sorted copy means that the bar never goes back.
            Assert.Equal(fills.Order(), fills);
            Assert.Equal([0.9f, 1f], fills[^2..]);
            Assert.InRange(fills[^3], 0.85f, 0.9f);
            // Opening a level must not create a save where there was none.
            Assert.Equal(counter is not null, SaveFile.Of(t.Engine).Exists);
        }
    }

    [Fact]
    public void A_level_scene_that_is_missing_is_replaced_by_the_nearest_level_with_one_clear_line()
    {
        var (c, t) = Game(2);
        using (c)
        using (t)
        {
            t.Scene.Roots[0].FindChild("loading")!.SetActive(true);
            t.StepSeconds(2);

            Assert.Equal("level_1", t.Scene.Name);
            (LogLevel level, string line) = Assert.Single(t.Lines, l => l.Line.Contains("level_2", StringComparison.Ordinal));
            Assert.Equal(LogLevel.Warning, level);
            Assert.Contains("playing 'level_1'", line, StringComparison.Ordinal);
            // The replacement is only for playing: the saved counter stays at 2.
            Assert.Equal(2, SaveFile.Of(t.Engine).Load().CurrLevel);
        }
    }
}
