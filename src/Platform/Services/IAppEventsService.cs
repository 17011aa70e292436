namespace Arcstar.Platform.Services;

/// <summary>
/// The secondary app-events service: named events with a numeric value and optional parameters. It must be
/// initialised once per run; its callbacks arrive on the main thread.
/// </summary>
public interface IAppEventsService
{
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the service. <paramref name="onInitialized"/> is called when it is ready; <paramref name="onHideGame"/>
    /// is called with false when the service puts its own screens over the game and with true when they are gone.
    /// </summary>
    void Initialize(Action onInitialized, Action<bool> onHideGame);

    /// <summary>Tells the service that the app has come to the front.</summary>
    void ActivateApp();

    void LogEvent(string name, float value, IEnumerable<KeyValuePair<string, object>>? parameters);
}
