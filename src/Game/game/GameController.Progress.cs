namespace Arcstar.Game;

/// <summary>The progress mirrored from the save record, and the level catalogue's operations.</summary>
public sealed partial class GameController : ISaveMirror
{
    private bool _tutorialComplite;
    private int _currLevel = 1;
    private bool _musicEnable = true;
    private bool _vibroEnable = true;
    private bool[] _levelLost = new bool[Save.LevelLostLength];
    private bool[] _openSkinPers = new bool[Save.SkinCount];
    private bool[] _openSkinTrail = new bool[Save.SkinCount];
    private int _currSkinPers;
    private int _currSkinTrail;
    private int _loadThisStageForAds;
    private string? _timeToCloseStar = "";
    private bool _closeStar;
    private bool _doNotShowStar;
    public bool adsOff;
    private int _levelCountForAds;

    public int CurrLevel { get => _currLevel; set => _currLevel = value; }
    public bool MusicEnable { get => _musicEnable; set => _musicEnable = value; }
    public bool VibroEnable { get => _vibroEnable; set => _vibroEnable = value; }
    public bool[] LevelLost { get => _levelLost; set => _levelLost = value; }
    public bool[] OpenSkinPers => _openSkinPers;
    public bool[] OpenSkinTrail => _openSkinTrail;
    public int CurrSkinPers => _currSkinPers;
    public int CurrSkinTrail => _currSkinTrail;

    /// <summary>Reads the save file (or the defaults) into the controller's fields.</summary>
    public void loadGame()
    {
        _saveFile ??= SaveFile.Of(Engine);
        _saveGame = _saveFile.Load();
        SaveMapping.loadGame(this, _saveGame, StaticSetting.DevMenuEnable);
    }

    /// <summary>Writes the controller's fields to the save file at once.</summary>
    public void saveGame()
    {
        _saveFile ??= SaveFile.Of(Engine);
        SaveMapping.saveGame(this, _saveGame);
        _saveFile.Write(_saveGame);
    }

    /// <summary>Loads the level the counter points at, looping past the last level; the counter itself stays.</summary>
    public void loadNextLevel() => LoadLevel(StaticSetting.getLevelSceneForCounter(_currLevel), $"level counter {_currLevel}");

    public void startBonusLevel(int num) => LoadLevel(StaticSetting.getBonusLevelName(num), $"bonus level {num}");

    /// <summary>
    /// A build without the scene keeps the player in this one with a line that says which scene is missing, rather
    /// than failing in the middle of a button press or a routine.
    /// </summary>
    private void LoadLevel(string scene, string why)
    {
        if (!Scene.Exists(scene))
        {
            Engine.Log.Error($"{why} needs the scene '{scene}', which this build does not have");
            return;
        }
        Scene.LoadScene(scene);
    }

    /// <summary>The pass through the catalogue the player is on.</summary>
    public int getLoopCount() => StaticSetting.getLoopCount(_currLevel);

    public int getWorldId() => LevelSceneName.getWorldId(Scene.Name);

    public void developNexLevel()
    {
        _currLevel += 1;
        saveGame();
        loadNextLevel();
    }

    int ISaveMirror.money { get => _money; set => _money = value; }
    bool ISaveMirror.tutorialComplite { get => _tutorialComplite; set => _tutorialComplite = value; }
    int ISaveMirror.currLevel { get => _currLevel; set => _currLevel = value; }
    bool ISaveMirror.musicEnable { get => _musicEnable; set => _musicEnable = value; }
    bool ISaveMirror.vibroEnable { get => _vibroEnable; set => _vibroEnable = value; }
    bool[] ISaveMirror.levelLost { get => _levelLost; set => _levelLost = value; }
    bool[] ISaveMirror.openSkinPers { get => _openSkinPers; set => _openSkinPers = value; }
    bool[] ISaveMirror.openSkinTrail { get => _openSkinTrail; set => _openSkinTrail = value; }
    int ISaveMirror.currSkinPers { get => _currSkinPers; set => _currSkinPers = value; }
    int ISaveMirror.currSkinTrail { get => _currSkinTrail; set => _currSkinTrail = value; }
    int ISaveMirror.loadThisStageForAds { get => _loadThisStageForAds; set => _loadThisStageForAds = value; }
    string? ISaveMirror.timeToCloseStar { get => _timeToCloseStar; set => _timeToCloseStar = value; }
    bool ISaveMirror.closeStar { get => _closeStar; set => _closeStar = value; }
    bool ISaveMirror.doNotShowStar { get => _doNotShowStar; set => _doNotShowStar = value; }
    bool ISaveMirror.adsOff { get => adsOff; set => adsOff = value; }
    int ISaveMirror.levelCountForAds { get => _levelCountForAds; set => _levelCountForAds = value; }
}
