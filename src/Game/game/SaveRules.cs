namespace Arcstar.Game;

/// <summary>
/// The rules a loaded record follows: the items that are always unlocked, the adverts switch that only a developer
/// build honours, and the values no game-written file holds, which are set back.
/// </summary>
public static class SaveRules
{
    /// <summary>
    /// What every level start makes of the record it loads: skin 0 and trail 0 unlocked, and the adverts on unless a
    /// developer build. The file keeps a stored "adverts off" until the next save writes the record back.
    /// </summary>
    public static void ApplyOnLoad(Save save, bool developerBuild)
    {
        save.UnlockedSkins[0] = true;
        save.UnlockedTrails[0] = true;
        if (!developerBuild) save.AdsOff = false;
    }

    /// <summary>
    /// Sets back values that no game-written file holds and that would break a level or a count (a counter below 1,
    /// a negative balance, life or start count, a selected skin or a resume stage out of range) to their defaults,
    /// each with a log line naming the file's member. <see cref="SaveFile.Load"/> applies it to every record it reads.
    /// </summary>
    public static void Repair(Save save, Logger? log)
    {
        var defaults = new Save();
        if (save.CurrLevel < 1) save.CurrLevel = Fix("currLevel", save.CurrLevel, defaults.CurrLevel, log);
        if (save.Money < 0) save.Money = Fix("money", save.Money, defaults.Money, log);
        if (save.SelectedSkin is < 0 or >= Save.SkinCount) save.SelectedSkin = Fix("currSkinPers", save.SelectedSkin, defaults.SelectedSkin, log);
        if (save.SelectedTrail is < 0 or >= Save.SkinCount) save.SelectedTrail = Fix("currSkinTrail", save.SelectedTrail, defaults.SelectedTrail, log);
        if (save.ResumeStage is < 0 or > 4) save.ResumeStage = Fix("loadThisStageForAds", save.ResumeStage, defaults.ResumeStage, log);
        if (save.Life < 0) save.Life = Fix("life", save.Life, defaults.Life, log);
        if (save.LevelStarts < 0) save.LevelStarts = Fix("levelCountForAds", save.LevelStarts, defaults.LevelStarts, log);
    }

    private static int Fix(string member, int stored, int used, Logger? log)
    {
        log?.Warn($"Save file: {member} = {stored} is out of range; using {used}.");
        return used;
    }
}
