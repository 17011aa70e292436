namespace Arcstar.Platform.Services;

/// <summary>What the game asks of the device: its application identifier and the store page opener.</summary>
public sealed class AppPlatform : EngineSystem
{
    public const string Identifier = "io.arcstar.game";

    /// <summary>The app event that records a store page request, with the link as its "url".</summary>
    public const string StorePageEvent = "store_page_opened";

    private readonly List<string> _opened = [];

    /// <summary>The application identifier (the package name on a phone).</summary>
    public string ApplicationId => Identifier;

    /// <summary>URLs the game asked to open, oldest first.</summary>
    public IReadOnlyList<string> OpenedUrls => _opened;

    /// <summary>
    /// Opens a store page. The desktop build has no app store to hand a "market://" link to, so it records the
    /// request in the app events log and opens nothing rather than starting another program.
    /// </summary>
    public void OpenUrl(string url)
    {
        _opened.Add(url);
        IAppEventsService events = Engine.GetSystem<AnalyticsServices>().AppEvents;
        events.LogEvent(StorePageEvent, 0, [new KeyValuePair<string, object>("url", url)]);
        Engine.Log.Info($"store page requested: {url}");
    }
}
