namespace Arcstar.Platform.Adverts;

/// <summary>How the desktop stand-in of the ad-mediation SDK behaves, for players and tests.</summary>
public enum DesktopAdMode
{
    /// <summary>Every load fills after a short wait, and every advert shows.</summary>
    Fill,

    /// <summary>Every load fails for want of an advert.</summary>
    NoFill,

    /// <summary>Loads fill, and every interstitial and rewarded video fails to display.</summary>
    Fail,

    /// <summary>Loads fill only after ten seconds.</summary>
    Slow,

    /// <summary>Rewarded videos close on their own before they have paid out.</summary>
    Early,

    /// <summary>No advert network at all: the SDK never starts, nothing loads and no banner shows.</summary>
    Off,
}
