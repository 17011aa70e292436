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
    /// Sets back values that no game-written file holds and that would break a level (a counter below 1, a negative
    /// balance, a selected skin or a resume stage out of range), each with a log line naming the file's member.
    /// <see cref="SaveFile.Load"/> applies it to every record it reads.
    /// </summary>
    public static void Repair(Save save, Logger? log)
    {
        if (save.CurrLevel < 1) save.CurrLevel = Fix("currLevel", save.CurrLevel, 1, log);
        if (save.Money < 0) save.Money = Fix("money", save.Money, 0, log);
        if (save.SelectedSkin is < 0 or >= Save.SkinCount) save.SelectedSkin = Fix("currSkinPers", save.SelectedSkin, 0, log);
        if (save.SelectedTrail is < 0 or >= Save.SkinCount) save.SelectedTrail = Fix("currSkinTrail", save.SelectedTrail, 0, log);
        if (save.ResumeStage is < 0 or > 4) save.ResumeStage = Fix("loadThisStageForAds", save.ResumeStage, 0, log);
    }

    private static int Fix(string member, int stored, int used, Logger? log)
    {
        log?.Warn($"Save file: {member} = {stored} is out of range; using {used}.");
        return used;
    }
}
