namespace Arcstar.Game;

/// <summary>
/// All progress that outlives a level scene. The field order is the order of the members in the save file;
/// <see cref="SaveLayout"/> lists them for the reader and the writer.
/// </summary>
public sealed class Save
{
    /// <summary>One loss flag per (level counter, stage): 600 levels of 4 stages.</summary>
    public const int LevelLostLength = 2400;

    /// <summary>Hero skins and throw trails, by index.</summary>
    public const int SkinCount = 12;

    public int life;
    public int money;
    public int currLevel;
    public int loadThisStageForAds;
    public bool musucEnable;
    public bool vibroEnable;
    public bool tutorialComplite;
    public bool[] levelLost;
    public bool[] openSkinPers;
    public bool[] openSkinTrail;
    public int currSkinPers;
    public int currSkinTrail;
    public string? timeToCloseStar;
    public bool closeStar;
    public bool doNotShowStar;
    public bool setGDPR;
    public bool adsOff;
    public int levelCountForAds;

    public Save()
    {
        currLevel = 1;
        life = 5;
        musucEnable = true;
        vibroEnable = true;
        levelLost = new bool[LevelLostLength];
        openSkinPers = new bool[SkinCount];
        openSkinTrail = new bool[SkinCount];
        timeToCloseStar = "";
    }
}
