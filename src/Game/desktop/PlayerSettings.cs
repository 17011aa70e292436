using Arcstar.Platform.Hosting;

namespace Arcstar.Game;

/// <summary>
/// The player's settings of the desktop game: kept in "settings.json" in the configuration directory, apart from the
/// save file (whose format is fixed). The defaults are what a first launch plays with.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>The frame-rate caps the settings offer, in the order the menu steps through them; 0 is no cap.</summary>
    public static readonly int[] FrameRateCaps = [30, 60, 120, 144, 0];

    public const int DefaultFrameRateCap = 60;

    /// <summary>0 to 1, over the music alone.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>0 to 1, over every sound but the music.</summary>
    public float EffectsVolume { get; set; } = 1f;

    public bool Fullscreen { get; set; }

    /// <summary>The camera jitters at hits and blasts.</summary>
    public bool ScreenShake { get; set; } = true;

    /// <summary>A shape above every hostile figure too, beside the one every civilian carries.</summary>
    public bool HostileMarkers { get; set; }

    /// <summary>Frames a second at the most; 0 draws as fast as the machine allows.</summary>
    public int FrameRateCap { get; set; } = DefaultFrameRateCap;

    /// <summary>Where the window stood at the end of the last windowed play; null lets the system place it.</summary>
    public WindowBounds? Window { get; set; }

    public PlayerSettings Copy() => (PlayerSettings)MemberwiseClone();

    /// <summary>Every value the same.</summary>
    public bool SameAs(PlayerSettings other) =>
        MusicVolume == other.MusicVolume && EffectsVolume == other.EffectsVolume && Fullscreen == other.Fullscreen &&
        ScreenShake == other.ScreenShake && HostileMarkers == other.HostileMarkers && FrameRateCap == other.FrameRateCap &&
        Window == other.Window;
}
