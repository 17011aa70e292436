namespace Arcstar.Game;

/// <summary>
/// The per-stage loss flags of <see cref="Save.LevelLost"/>: stage s (1 to 4) of level counter L is item
/// (L − 1) × 4 + (s − 1). The counter is the ever-growing one, not the looped scene number. Pairs beyond the
/// array (counters above 600) read false and are not written.
/// </summary>
public static class LossFlags
{
    /// <summary>The item of the pair, or −1 when the stage is not 1 to 4 or the counter below 1.</summary>
    public static int IndexOf(int levelCounter, int stage)
    {
        if (stage is < 1 or > 4 || levelCounter < 1) return -1;
        long index = (levelCounter - 1L) * 4 + (stage - 1);
        return index <= int.MaxValue ? (int)index : -1;
    }

    public static bool Get(bool[] levelLost, int levelCounter, int stage)
    {
        int i = IndexOf(levelCounter, stage);
        return i >= 0 && i < levelLost.Length && levelLost[i];
    }

    /// <summary>Sets the flag; false when the pair has no flag and nothing was written.</summary>
    public static bool Set(bool[] levelLost, int levelCounter, int stage, bool value = true)
    {
        int i = IndexOf(levelCounter, stage);
        if (i < 0 || i >= levelLost.Length) return false;
        levelLost[i] = value;
        return true;
    }
}
