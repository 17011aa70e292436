/*
 * Pins the pure mapping between level counter, scene name and the values derived from a scene
 * name, then checks that the shipped content agrees with it. BuildSettings turns a number into a
 * scene name, and LevelSceneName reads such names back, so a change to one usually needs the same
 * change in the other. Only the catalogue test builds an engine, on the real game content.
 */
namespace Arcstar.Game.Tests.game;

public class LevelNamingTests
{
    /// <summary>
    /// Suffixes come from fixed lists that end at 48: 52 is a multiple of four but gets no "(b)",
    /// and neither does -4.
    /// </summary>
    [Theory]
    [InlineData(1, "level_1")]
    [InlineData(4, "level_4(b)")]
    [InlineData(12, "level_12(Boss)")]
    [InlineData(13, "level_13")]
    [InlineData(44, "level_44(b)")]
    [InlineData(48, "level_48(Boss)")]
    [InlineData(49, "level_49")]
    [InlineData(52, "level_52")]
    [InlineData(0, "level_0")]
    [InlineData(-4, "level_-4")]
    public void Level_names_follow_the_explicit_bonus_and_boss_lists(int num, string expected) =>
        Assert.Equal(expected, BuildSettings.SceneOfLevel(num));

    /// <summary>
    /// Counters above 48 drop by 36 until they fit: 1000 takes 27 steps, 1000 - 972 = 28, so it is
    /// loop 28. Zero passes through unchanged as loop 1.
    /// </summary>
    [Theory]
    [InlineData(1, "level_1", 1)]
    [InlineData(12, "level_12(Boss)", 1)]
    [InlineData(48, "level_48(Boss)", 1)]
    [InlineData(49, "level_13", 2)]
    [InlineData(52, "level_16(b)", 2)]
    [InlineData(84, "level_48(Boss)", 2)]
    [InlineData(85, "level_13", 3)]
    [InlineData(1000, "level_28(b)", 28)]
    [InlineData(int.MaxValue, "level_19", 59652324)]
    [InlineData(0, "level_0", 1)]
    public void The_counter_loops_back_into_the_last_36_levels(int counter, string scene, int loop)
    {
        Assert.Equal(scene, BuildSettings.SceneForCounter(counter));
        Assert.Equal(loop, BuildSettings.LoopCount(counter));
    }

    [Fact]
    public void The_computed_loop_matches_the_counted_loop()
    {
        for (int counter = -3; counter < 2000; counter++)
        {
            int n = counter, loop = 1;
            while (n > BuildSettings.MaxLevel) { n -= BuildSettings.LevelLoop; loop++; }
            Assert.Equal((n, loop), (BuildSettings.LoopedLevel(counter), BuildSettings.LoopCount(counter)));
        }
    }

    /// <summary>
    /// World is (number - 1) / 12, so 12 gives 0 and 13 gives 1. The boss suffix matches in any of
    /// these casings, but "(B)" is not recognised, which gives number 0 and leaves the name whole.
    /// </summary>
    [Theory]
    [InlineData("level_24(Boss)", 24, "level_24", "24", 1)]
    [InlineData("level_24(BOSS)", 24, "level_24", "24", 1)]
    [InlineData("level_36(boss)", 36, "level_36", "36", 2)]
    [InlineData("level_4(b)", 4, "level_4", "4", 0)]
    [InlineData("level_8(b)", 8, "level_8", "8", 0)]
    [InlineData("level_12(Boss)", 12, "level_12", "12", 0)]
    [InlineData("level_13", 13, "level_13", "13", 1)]
    [InlineData("level_25", 25, "level_25", "25", 2)]
    [InlineData("level_37", 37, "level_37", "37", 3)]
    [InlineData("level_48(Boss)", 48, "level_48", "48", 3)]
    [InlineData("level_4(B)", 0, "level_4(B)", "4(B)", 0)]
    [InlineData("sandbox", 0, "sandbox", "sandbox", 0)]
    [InlineData("BonusLevel_3", 0, "BonusLevel_3", "BonusLevel_3", 0)]
    public void Scene_names_give_the_level_number_report_name_report_number_and_world(
        string scene, int number, string reportName, string reportNumber, int world)
    {
        Assert.Equal(number, LevelSceneName.LevelNumber(scene));
        Assert.Equal(reportName, LevelSceneName.ReportName(scene));
        Assert.Equal(reportNumber, LevelSceneName.ReportNumber(scene));
        Assert.Equal(world, LevelSceneName.WorldOf(scene));
    }

    [Fact]
    public void The_catalogue_starts_with_the_start_up_scene_then_the_48_levels_in_order()
    {
        using var t = new TestEngine(ContentFixture.Game);
        IReadOnlyList<string> names = t.Engine.Content.Catalogue.Names;
        string[] levels = [.. Enumerable.Range(1, 48).Select(BuildSettings.SceneOfLevel)];
        Assert.Equal(["startup", .. levels], names.Take(49));
        Assert.Contains("sandbox", names.Skip(49));
        // Every fourth level up to 48 has a suffix, 48 / 4 = 12, so no other scene in the
        // catalogue may end in one.
        Assert.Equal(12, names.Count(n => n.EndsWith("(b)", StringComparison.Ordinal) || n.EndsWith("(Boss)", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_bonus_scene_is_named_by_its_number() => Assert.Equal("BonusLevel_3", BuildSettings.BonusSceneName(3));
}
