namespace Arcstar.Game;

/// <summary>The settings buttons' switches, saved at once.</summary>
public sealed partial class UIManager
{
    /// <summary>Music and sound go on or off together: the listener volume is the game's only mute.</summary>
    public void ToggleMusic()
    {
        if (_controller is null) return;
        bool on = !_controller.Progress.MusicEnabled;
        _controller.Progress.MusicEnabled = on;
        _controller.SaveGame();
        _controller.SetListenerVolume(on);
        if (on) _controller.ResumeMusic();
    }

    /// <summary>The camera shake reads the setting before each haptic pulse.</summary>
    public void ToggleVibration()
    {
        if (_controller is null) return;
        _controller.Progress.VibrationEnabled = !_controller.Progress.VibrationEnabled;
        _controller.SaveGame();
    }
}
