namespace Arcstar.Game;

/// <summary>
/// The progress fields a level's controller mirrors from the save record (its <c>_money</c>, <c>_currLevel</c>, ...).
/// The controller implements this explicitly, so that <see cref="SaveMapping"/> copies the same 16 fields both ways.
/// </summary>
public interface ISaveMirror
{
    int money { get; set; }
    bool tutorialComplite { get; set; }
    int currLevel { get; set; }
    bool musicEnable { get; set; }
    bool vibroEnable { get; set; }
    bool[] levelLost { get; set; }
    bool[] openSkinPers { get; set; }
    bool[] openSkinTrail { get; set; }
    int currSkinPers { get; set; }
    int currSkinTrail { get; set; }
    int loadThisStageForAds { get; set; }
    string? timeToCloseStar { get; set; }
    bool closeStar { get; set; }
    bool doNotShowStar { get; set; }
    bool adsOff { get; set; }
    int levelCountForAds { get; set; }
}
