namespace Arcstar.Game.Tests.levels;

/// <summary>
/// From the saved counter to the scene that is played, end to end through the start-up loader, on a build that
/// has only some of the levels: the loop back to level 13 past 48, and the nearest level for one the build lacks.
/// </summary>
public class CounterToSceneTests
{
    private static readonly string[] BuiltLevels = ["level_1", "level_4(b)", "level_12(Boss)", "level_13", "level_28(b)", "level_48(Boss)"];

    private const string Loader = """
        [ { "name": "Canvas", "behaviours": [ { "type": "Canvas" } ], "children": [
            { "name": "loading", "behaviours": [ { "type": "Image" }, { "type": "StartupLoader" } ] } ] } ]
        """;

    [Theory]
    [InlineData(1, "level_1")]
    [InlineData(4, "level_4(b)")]
    [InlineData(12, "level_12(Boss)")]
    [InlineData(13, "level_13")]
    [InlineData(48, "level_48(Boss)")]
    [InlineData(49, "level_13")]
    [InlineData(84, "level_48(Boss)")]
    [InlineData(85, "level_13")]
    [InlineData(1000, "level_28(b)")]
    // Missing from the build: the nearest level there is, the later of two as near.
    [InlineData(2, "level_1")]
    [InlineData(8, "level_12(Boss)")]
    [InlineData(20, "level_13")]
    [InlineData(40, "level_48(Boss)")]
    [InlineData(56, "level_13")]
    public void The_saved_counter_opens_its_level_or_the_nearest_one_the_build_has(int counter, string played)
    {
        using var content = new ContentFixture().Scene("startup", Loader);
        foreach (string level in BuiltLevels) content.Scene(level, "[]");
        content.Catalogue(["startup", .. Enumerable.Range(1, BuildSettings.MaxLevel).Select(BuildSettings.SceneOfLevel)]);
        using var t = new TestEngine(content.Root, assemblies: [GameAssembly.Assembly]);
        Assert.True(SaveFile.Of(t.Engine).Write(new Save { CurrLevel = counter }));
        t.Engine.LoadFirstScene("startup");

        t.StepSeconds(1.5);

        Assert.Equal(played, t.Scene.Name);
        Assert.Equal(counter, SaveFile.Of(t.Engine).Load().CurrLevel);
        string wanted = BuildSettings.SceneForCounter(counter);
        var warnings = t.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Line).ToList();
        if (wanted == played)
        {
            Assert.Empty(warnings);
        }
        else
        {
            string line = Assert.Single(warnings);
            Assert.Contains($"'{wanted}'", line, StringComparison.Ordinal);
            Assert.Contains($"playing '{played}'", line, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_build_without_any_level_keeps_the_loading_screen_and_says_so()
    {
        using var content = new ContentFixture().Scene("startup", Loader).Catalogue("startup", "level_1");
        using var t = new TestEngine(content.Root, assemblies: [GameAssembly.Assembly]);
        t.Engine.LoadFirstScene("startup");

        t.StepSeconds(1.5);

        Assert.Equal("startup", t.Scene.Name);
        Assert.Contains(t.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("no level scene at all", StringComparison.Ordinal));
    }
}
