using System.Globalization;
using Arcstar.Platform.UI;

namespace Arcstar.Game;

/// <summary>The settings panel of the pause menu: each control changes one setting, which is kept at once.</summary>
public sealed partial class PauseMenu
{
    /// <summary>A volume button moves the volume by this much, from 0 to 1.</summary>
    public const float VolumeStep = 0.1f;

    private static readonly Rgba On = new(0.21f, 0.77f, 0.42f), Off = new(0.54f, 0.58f, 0.69f);

    /// <summary>The volumes, shown in per cent.</summary>
    public Text? MusicValue;
    public Text? EffectsValue;

    /// <summary>The buttons that show each setting's value on their label.</summary>
    public SceneObject? FullscreenValue;
    public SceneObject? ShakeValue;
    public SceneObject? MarkersValue;
    public SceneObject? FrameRateValue;

    private SettingsSystem Settings => Engine.GetSystem<SettingsSystem>();

    public void MusicDown() => ChangeAndShow(s => s.MusicVolume = Stepped(s.MusicVolume, -1));

    public void MusicUp() => ChangeAndShow(s => s.MusicVolume = Stepped(s.MusicVolume, 1));

    public void EffectsDown() => ChangeAndShow(s => s.EffectsVolume = Stepped(s.EffectsVolume, -1));

    public void EffectsUp() => ChangeAndShow(s => s.EffectsVolume = Stepped(s.EffectsVolume, 1));

    public void ToggleFullscreen()
    {
        Settings.ToggleFullscreen();
        ShowSettings();
    }

    public void ToggleShake() => ChangeAndShow(s => s.ScreenShake = !s.ScreenShake);

    public void ToggleMarkers() => ChangeAndShow(s => s.HostileMarkers = !s.HostileMarkers);

    /// <summary>The next cap of the list, round to the first after the last; a cap from the file that is not in the list goes to the first.</summary>
    public void NextFrameRateCap() => ChangeAndShow(s =>
    {
        int at = Array.IndexOf(PlayerSettings.FrameRateCaps, s.FrameRateCap);
        s.FrameRateCap = PlayerSettings.FrameRateCaps[(at + 1) % PlayerSettings.FrameRateCaps.Length];
    });

    /// <summary>The panel shows the settings as they are now.</summary>
    public void ShowSettings()
    {
        PlayerSettings s = Settings.Values;
        if (MusicValue is not null) MusicValue.Value = Percent(s.MusicVolume);
        if (EffectsValue is not null) EffectsValue.Value = Percent(s.EffectsVolume);
        ShowSwitch(FullscreenValue, s.Fullscreen);
        ShowSwitch(ShakeValue, s.ScreenShake);
        ShowSwitch(MarkersValue, s.HostileMarkers);
        ShowLabel(FrameRateValue, s.FrameRateCap == 0 ? "NO CAP" : s.FrameRateCap.ToString(CultureInfo.InvariantCulture) + " FPS");
    }

    private static string Percent(float volume) => MathF.Round(volume * 100).ToString(CultureInfo.InvariantCulture) + "%";

    private void ChangeAndShow(Action<PlayerSettings> change)
    {
        Settings.Change(change);
        ShowSettings();
    }

    // Steps land on tenths, so that a volume read from the file as 0.35 goes to 0.4 and back to 0.3.
    private static float Stepped(float volume, int direction)
    {
        float tenths = direction > 0 ? MathF.Floor(volume / VolumeStep + 1e-3f) + 1 : MathF.Ceiling(volume / VolumeStep - 1e-3f) - 1;
        return Math.Clamp(tenths * VolumeStep, 0f, 1f);
    }

    private static void ShowSwitch(SceneObject? button, bool on)
    {
        ShowLabel(button, on ? "ON" : "OFF");
        if (button?.GetComponent<Image>() is { } image) image.Color = on ? On : Off;
    }

    private static void ShowLabel(SceneObject? button, string label)
    {
        if (button?.FindChild("Label")?.GetComponent<Text>() is { } text) text.Value = label;
    }
}
