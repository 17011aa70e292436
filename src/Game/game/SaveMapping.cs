namespace Arcstar.Game;

/// <summary>
/// The rules between the save record and the controller's fields: what a load copies (and what it leaves in the
/// record, <c>life</c> and <c>setGDPR</c>), the items that are always unlocked, and the adverts switch that only a
/// developer build honours.
/// </summary>
public static class SaveMapping
{
    /// <summary>Copies the record into the controller's fields; the three arrays are shared, not copied.</summary>
    public static void loadGame(ISaveMirror target, Save save, bool devMenuEnable)
    {
        target.money = save.money;
        target.tutorialComplite = save.tutorialComplite;
        target.currLevel = save.currLevel;
        target.musicEnable = save.musucEnable;
        target.vibroEnable = save.vibroEnable;
        target.levelLost = save.levelLost;
        target.openSkinPers = save.openSkinPers;
        target.openSkinPers[0] = true;
        target.openSkinTrail = save.openSkinTrail;
        target.openSkinTrail[0] = true;
        target.currSkinPers = save.currSkinPers;
        target.currSkinTrail = save.currSkinTrail;
        target.loadThisStageForAds = save.loadThisStageForAds;
        target.timeToCloseStar = save.timeToCloseStar;
        target.closeStar = save.closeStar;
        target.doNotShowStar = save.doNotShowStar;
        target.adsOff = save.adsOff;
        target.levelCountForAds = save.levelCountForAds;
        // The record keeps the stored value until the next save overwrites it.
        if (!devMenuEnable) target.adsOff = false;
    }

    /// <summary>Copies the controller's fields back into the record before it is written.</summary>
    public static void saveGame(ISaveMirror source, Save save)
    {
        save.money = source.money;
        save.tutorialComplite = source.tutorialComplite;
        save.currLevel = source.currLevel;
        save.musucEnable = source.musicEnable;
        save.vibroEnable = source.vibroEnable;
        save.levelLost = source.levelLost;
        save.openSkinPers = source.openSkinPers;
        save.openSkinTrail = source.openSkinTrail;
        save.currSkinPers = source.currSkinPers;
        save.currSkinTrail = source.currSkinTrail;
        save.loadThisStageForAds = source.loadThisStageForAds;
        save.timeToCloseStar = source.timeToCloseStar;
        save.closeStar = source.closeStar;
        save.doNotShowStar = source.doNotShowStar;
        save.adsOff = source.adsOff;
        save.levelCountForAds = source.levelCountForAds;
    }

    /// <summary>
    /// Sets back values that no game-written file holds and that would break a level (a counter below 1, a negative
    /// balance, a selected skin or a resume stage out of range), each with a log line. <see cref="SaveFile.Load"/>
    /// applies it to every record it reads.
    /// </summary>
    public static void repair(Save save, Logger? log)
    {
        if (save.currLevel < 1) save.currLevel = Fix("currLevel", save.currLevel, 1, log);
        if (save.money < 0) save.money = Fix("money", save.money, 0, log);
        if (save.currSkinPers is < 0 or >= Save.SkinCount) save.currSkinPers = Fix("currSkinPers", save.currSkinPers, 0, log);
        if (save.currSkinTrail is < 0 or >= Save.SkinCount) save.currSkinTrail = Fix("currSkinTrail", save.currSkinTrail, 0, log);
        if (save.loadThisStageForAds is < 0 or > 4) save.loadThisStageForAds = Fix("loadThisStageForAds", save.loadThisStageForAds, 0, log);
    }

    private static int Fix(string field, int stored, int used, Logger? log)
    {
        log?.Warn($"Save file: {field} = {stored} is out of range; using {used}.");
        return used;
    }
}
