using Arcstar.Platform.Content;

namespace Arcstar.Game.Tests.levels;

/// <summary>
/// The level files of the catalogue: the catalogue names all 48 in order, and every level that exists loads without a
/// content error, with its flags matching its name, the developer console beside its canvas, and its stages laid out
/// as the controller counts them. The table grows as levels land.
/// </summary>
public class CatalogueLevelTests
{
    public static TheoryData<string> ExistingLevels()
    {
        var store = new ContentStore(ContentFixture.Game, new ComponentRegistry());
        var levels = new TheoryData<string>();
        foreach (string name in Enumerable.Range(1, BuildSettings.MaxLevel).Select(BuildSettings.SceneOfLevel))
            if (store.SceneExists(name)) levels.Add(name);
        return levels;
    }

    [Fact]
    public void The_catalogue_lists_the_48_levels_in_order_after_the_startup_scene()
    {
        var store = new ContentStore(ContentFixture.Game, new ComponentRegistry());
        IReadOnlyList<string> names = store.Catalogue.Names;
        Assert.Equal("startup", names[0]);
        Assert.Equal(Enumerable.Range(1, BuildSettings.MaxLevel).Select(BuildSettings.SceneOfLevel), names.Skip(1).Take(BuildSettings.MaxLevel));
    }

    [Theory]
    [MemberData(nameof(ExistingLevels))]
    public void Each_level_loads_with_flags_matching_its_name_its_console_and_its_stages_in_place(string level)
    {
        using var t = new TestEngine(ContentFixture.Game, assemblies: [GameAssembly.Assembly]);
        StartOptions.Of(t.Engine).DeveloperBuild = true;
        t.Engine.LoadFirstScene(level);
        t.Step();
        Assert.Contains(t.Scene.Roots, r => r.Name == "Canvas");
        Assert.Contains(t.Scene.Roots, r => r.Name == "DevConsole" && r.GetComponent<DeveloperConsole>() is not null);

        GameController gc = GameController.Of(t.Scene) ?? throw new Xunit.Sdk.XunitException($"{level} has no controller on its main camera");
        Assert.Equal(level.EndsWith("(b)", StringComparison.Ordinal), gc.BonusLevel);
        Assert.Equal(level.EndsWith("(Boss)", StringComparison.Ordinal), gc.BossLevel);
        Assert.DoesNotContain(t.Lines, l => l.Level >= LogLevel.Warning);

        // The stages end at 4: a level of N stages lists them last, starts at 5 − N and says it has N. A bonus or boss
        // level is one stage: its throws never reach a judgement that would move on to another.
        int[] stages = [.. Enumerable.Range(1, gc.Stages.Length).Where(s => gc.Stages[s - 1] is not null)];
        Assert.InRange(stages.Length, gc.BonusLevel || gc.BossLevel ? 1 : 2, StageFlow.LastStage);
        Assert.Equal(Enumerable.Range(StageFlow.LastStage + 1 - stages.Length, stages.Length), stages);
        Assert.Equal(stages.Length, gc.StageCount);
        Assert.Equal(stages[0], gc.Stage);
        foreach (int s in stages)
        {
            Assert.NotNull(gc.Stages[s - 1]!.FindChild(StageFlow.ContainerName(s)));
            Assert.Single(gc.Stages[s - 1]!.GetComponentsInChildren<HeroController>(includeInactive: true));
            Assert.True(s <= gc.Floors.Length && gc.Floors[s - 1] is not null, $"stage {s} has no floor");
        }
    }
}
