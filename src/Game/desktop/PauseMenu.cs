using Arcstar.Platform.Input;
using Arcstar.Platform.UI;

namespace Arcstar.Game;

/// <summary>
/// The pause menu of a level, opened by Esc, a gamepad's Start or the pause button in the corner: resume, restart
/// the level, the settings, or quit to the desktop. While it is open the game stands still behind it (time scale 0,
/// the music paused), and resuming gives back the time scale the level had, so the level's own routines go on
/// where they stood. Esc, Start or B steps back: from the settings to the menu, from the menu to the game.
/// </summary>
public sealed partial class PauseMenu : Behaviour
{
    public SceneObject? Menu;
    public SceneObject? SettingsPanel;

    /// <summary>The corner button that opens the menu with the pointer; hidden while the menu is open.</summary>
    public SceneObject? PauseButton;

    /// <summary>The outline drawn around the control that the keys or a gamepad have focused.</summary>
    public Image? FocusOutline;

    private float _timeScaleBefore = 1f;
    private GameController? _controller;

    /// <summary>The menu or its settings are showing, and the game stands still.</summary>
    public bool IsOpen { get; private set; }

    public bool SettingsOpen => SettingsPanel is { ActiveSelf: true };

    /// <summary>The panel the keys move the focus in while the menu is open.</summary>
    public SceneObject? OpenPanel => !IsOpen ? null : SettingsOpen ? SettingsPanel : Menu;

    /// <summary>The pause menu of a scene, if it has one.</summary>
    public static PauseMenu? Of(Scene scene) => scene.FindComponent<PauseMenu>();

    protected override void OnStart()
    {
        _controller = GameController.Of(Scene);
        Engine.GetSystem<KeyboardNavigation>().Outline = FocusOutline;
    }

    protected override void OnUpdate()
    {
        bool back = Input.GetKeyDown(Key.Escape) || Input.GetButtonDown(GamepadButton.Start) || IsOpen && Input.GetButtonDown(GamepadButton.B);
        if (!back) return;
        if (SettingsOpen) CloseSettings();
        else if (IsOpen) Resume();
        else if (!Input.GetButtonDown(GamepadButton.B)) Open();
    }

    /// <summary>Stops the game and shows the menu; nothing happens while the game already stands still for something else (an advert).</summary>
    public void Open()
    {
        if (IsOpen || Time.TimeScale == 0) return;
        _timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0;
        _controller?.PauseMusic();
        IsOpen = true;
        Menu?.SetActive(true);
        SettingsPanel?.SetActive(false);
        PauseButton?.SetActive(false);
    }

    /// <summary>Hides the menu and lets the game go on as it was.</summary>
    public void Resume()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Menu?.SetActive(false);
        SettingsPanel?.SetActive(false);
        PauseButton?.SetActive(true);
        Time.TimeScale = _timeScaleBefore;
        _controller?.ResumeMusic();
    }

    /// <summary>Starts the level again, as its own restart does, with the game running again for the new scene.</summary>
    public void RestartLevel()
    {
        Resume();
        _controller?.Restart();
    }

    /// <summary>Ends the run in order: what must be saved is saved, as when the window is closed.</summary>
    public void Quit() => Engine.Quit();

    public void OpenSettings()
    {
        if (!IsOpen) return;
        Menu?.SetActive(false);
        SettingsPanel?.SetActive(true);
        ShowSettings();
    }

    public void CloseSettings()
    {
        SettingsPanel?.SetActive(false);
        if (IsOpen) Menu?.SetActive(true);
    }
}
