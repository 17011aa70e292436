namespace Arcstar.Platform.Adverts;

/// <summary>The error codes of the failure callbacks.</summary>
public static class AdErrorCodes
{
    /// <summary>The network had no advert to give.</summary>
    public const int NoFill = 204;

    /// <summary>Shown while nothing was loaded.</summary>
    public const int NotReady = -24;

    /// <summary>Shown while another full-window advert was on screen.</summary>
    public const int AlreadyShowing = -23;

    /// <summary>The advert was loaded, and could not be put on screen.</summary>
    public const int DisplayFailed = -4205;
}
