namespace Arcstar.Game.Tests.game;

public class LevelNamingTests
{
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
        Assert.Equal(expected, StaticSetting.getLevelName(num));
}
