using Arcstar.Platform.Services;

namespace Arcstar.Game;

/// <summary>The game's wrapper of the app-events service, on the main camera next to the level's controller.</summary>
public sealed class AppEventsManager : Behaviour
{
    private IAppEventsService Service => Engine.GetSystem<AnalyticsServices>().AppEvents;

    protected override void OnCreate()
    {
        if (Service.IsInitialized) Service.ActivateApp();
        else Service.Initialize(OnInitialized, OnHideGame);
    }

    public void OnInitialized()
    {
        if (Service.IsInitialized) Service.ActivateApp();
    }

    /// <summary>The service shows or hides its own screens over the game; the game stands still meanwhile.</summary>
    public void OnHideGame(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;

    public void LogEvent(string name, float value, Dictionary<string, object>? parameters) =>
        Service.LogEvent(name, value, parameters);
}
