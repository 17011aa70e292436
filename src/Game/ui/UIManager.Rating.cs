namespace Arcstar.Game;

/// <summary>The rating window, which replaces the win window after a claimed win: five stars and a confirm button.</summary>
public sealed partial class UIManager
{
    private const int StarCount = 5;

    public void ShowRateWindow()
    {
        WinWindow?.SetActive(false);
        RateWindow?.SetActive(true);
    }

    /// <summary>A star button: the first <paramref name="stars"/> stars are lit, the rest go out.</summary>
    public void SelectStars(int stars)
    {
        for (int i = 1; i <= StarCount; i++)
            Star(i)?.SetActive(i <= stars);
    }

    /// <summary>The rate button: rates with the stars lit now, as authored if none was clicked.</summary>
    public void ConfirmRating()
    {
        int count = 0;
        for (int i = 1; i <= StarCount; i++)
            if (Star(i) is { ActiveSelf: true }) count++;
        _controller?.Outcome.Rate(count);
    }

    private SceneObject? Star(int i) =>
        RateWindow?.FindChild(UiNames.RatingStars + "/" + UiNames.StarPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
