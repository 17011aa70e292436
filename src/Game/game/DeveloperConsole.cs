using System.Globalization;
using Arcstar.Platform.UI;

namespace Arcstar.Game;

/// <summary>
/// The developer console beside "Canvas" in every level ("DevConsole"): jump to any level, go on to the next, hide the
/// aiming hint and switch adverts off. Only a developer build keeps it; the level start removes it otherwise.
/// </summary>
public sealed class DeveloperConsole : Behaviour
{
    public const string LevelList = "DropdownLevel";
    public const string AdvertsSwitch = "offAds";
    public const string HintSwitch = "offJostik";
    public const string HintImages = "HELPER";
    private static readonly string[] HintParts = [AimJoystick.CrossName, AimJoystick.HandName];

    /// <summary>The console's panel, hidden until opened; it holds the controls named above.</summary>
    public SceneObject? Window;

    private Canvas? _mainCanvas;
    private UIManager? _mainUi;
    private GameController? _level;

    /// <summary>The main UI's canvas, found before the first frame.</summary>
    public Canvas? MainCanvas => _mainCanvas;

    protected override void OnStart()
    {
        SceneObject? canvas = Scene.Find(SceneNames.Canvas);
        _mainCanvas = canvas?.GetComponent<Canvas>();
        _mainUi = canvas?.GetComponent<UIManager>();
        _level = GameController.Of(Scene);
        FillLevelList();
        if (Control<Toggle>(AdvertsSwitch) is { } adverts && _level is not null)
            adverts.SetIsOnWithoutNotify(_level.Progress.AdsOff);
    }

    /// <summary>One option a level, "Level_1" to "Level_48", showing the level being played.</summary>
    public void FillLevelList()
    {
        if (Control<Dropdown>(LevelList) is not { } list) return;
        list.ClearOptions();
        list.AddOptions(Enumerable.Range(1, BuildSettings.MaxLevel).Select(n => "Level_" + n.ToString(CultureInfo.InvariantCulture)));
        int playing = LevelSceneName.LevelNumber(Scene.Name);
        list.SetValueWithoutNotify(Math.Clamp(playing, 1, BuildSettings.MaxLevel) - 1);
    }

    /// <summary>Loads the chosen level; the level counter stays, so the saved progress is where it was.</summary>
    public void LoadChosenLevel()
    {
        if (Control<Dropdown>(LevelList) is { } list)
            _level?.Levels.LoadLevel(list.Value + 1);
    }

    public void Open() => Window?.SetActive(true);

    public void Close() => Window?.SetActive(false);

    /// <summary>The console's own button: opens the panel, or closes it when open.</summary>
    public void OpenOrClose()
    {
        if (Window is { ActiveSelf: true }) Close();
        else Open();
    }

    /// <summary>Hides the aiming hint's cross and hand while the switch is on, and shows them again when it is off.</summary>
    public void SwitchHint()
    {
        if (_mainUi is null || Control<Toggle>(HintSwitch) is not { } hint) return;
        foreach (string part in HintParts)
            if (_mainUi.Object.FindChild(HintImages + "/" + part)?.GetComponent<Image>() is { } image)
                image.Enabled = !hint.IsOn;
    }

    /// <summary>
    /// Adverts off while the switch is on: the advert manager hides the banner and stores the switch in the save
    /// record's adverts flag (honoured by developer builds only), which keeps the next levels' adverts off too.
    /// </summary>
    public void SwitchAdverts()
    {
        if (Control<Toggle>(AdvertsSwitch) is not { } adverts) return;
        if (AdsManager.Of(Scene) is { } ads)
        {
            ads.SetOff(adverts.IsOn);
            return;
        }
        if (_level is null) return;
        _level.Progress.AdsOff = adverts.IsOn;
        _level.SaveGame();
    }

    /// <summary>Counts this level as won without playing it and loads the next one.</summary>
    public void NextLevel() => _level?.Levels.DeveloperNextLevel();

    private T? Control<T>(string name) where T : class => Window?.FindChild(name)?.GetComponent<T>();
}
