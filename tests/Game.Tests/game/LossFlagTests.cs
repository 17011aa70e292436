/*
 * Checks how a level counter and a stage map to one item of the save's flat array of loss flags,
 * four to a level, and that pairs outside the range are refused by both Get and Set.
 */
namespace Arcstar.Game.Tests.game;

public class LossFlagTests
{
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(2, 3, 6)]
    [InlineData(13, 1, 48)]
    [InlineData(49, 1, 192)]
    [InlineData(600, 4, 2399)]
    public void Stage_s_of_counter_L_is_item_4L_minus_4_plus_s_minus_1(int level, int stage, int item)
    {
        var flags = new bool[Save.LevelLostLength];
        Assert.Equal(item, LossFlags.IndexOf(level, stage));
        Assert.True(LossFlags.Set(flags, level, stage));
        Assert.Equal([item], flags.Select((f, i) => (f, i)).Where(x => x.f).Select(x => x.i));
        Assert.True(LossFlags.Get(flags, level, stage));
    }

    /// <summary>
    /// Unchecked, (3, 5) would land on item 12, which is level 4's first stage, and (3, 0) on item
    /// 7, level 2's last. The largest int would overflow when multiplied by 4.
    /// </summary>
    [Theory]
    [InlineData(601, 1)]
    [InlineData(5000, 4)]
    [InlineData(int.MaxValue, 4)]
    [InlineData(0, 1)]
    [InlineData(3, 0)]
    [InlineData(3, 5)]
    public void Pairs_without_a_flag_read_false_and_write_nothing(int level, int stage)
    {
        // With each flag set, a read that strayed to another item would return true.
        var allLost = new bool[Save.LevelLostLength];
        Array.Fill(allLost, true);
        Assert.False(LossFlags.Get(allLost, level, stage));

        var s = new Save();
        byte[] before = SaveFormat.Write(s);
        Assert.False(LossFlags.Set(s.LevelLost, level, stage));
        Assert.DoesNotContain(true, s.LevelLost);
        Assert.Equal(before, SaveFormat.Write(s));
    }
}
