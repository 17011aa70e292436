namespace Arcstar.Platform.Adverts;

/// <summary>The full-window advert the desktop stand-in has on screen, in real seconds (the game's time scale does not hold it).</summary>
public sealed class ShownAdvert
{
    internal ShownAdvert(AdFormat format, string adUnitId, float length, float closeAfter)
    {
        Format = format;
        AdUnitId = adUnitId;
        Length = length;
        CloseAfter = closeAfter;
    }

    public AdFormat Format { get; }

    public string AdUnitId { get; }

    /// <summary>Seconds on screen so far.</summary>
    public float Elapsed { get; internal set; }

    /// <summary>How long the video runs; an end card follows it until the player closes the advert.</summary>
    public float Length { get; }

    /// <summary>When the close button appears: at the end of a rewarded video, early in an interstitial.</summary>
    public float CloseAfter { get; }

    public bool CanClose => Elapsed >= CloseAfter;

    /// <summary>Seconds the countdown still shows: to the close button.</summary>
    public float SecondsLeft => MathF.Max(0, CloseAfter - Elapsed);

    /// <summary>The share of the video played, 0 to 1.</summary>
    public float Progress => Length <= 0 ? 1 : MathF.Min(1, Elapsed / Length);

    /// <summary>A rewarded video that has run to its end and paid out.</summary>
    public bool RewardGranted { get; internal set; }
}
