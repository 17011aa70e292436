namespace Arcstar.Game;

/// <summary>The level's analytics: the two transports and the level and stage events.</summary>
public sealed partial class GameController
{
    /// <summary>The level fields of the events, as they are now.</summary>
    private LevelReport Report => LevelReport.of(Scene.Name, BonusLevel, BossLevel, _levelCountForAds, _currLevel);

    public void SendEvent(string event_name, Dictionary<string, object>? dict, bool isLevelSend)
    {
        if (_analytics is not null) GameEvents.SendEvent(_analytics, event_name, dict, isLevelSend);
    }

    public void appEventSend(string event_name, float cost, Dictionary<string, object>? parameters) =>
        GameEvents.appEventSend(_appEvents, event_name, cost, parameters);

    private void levelAnaliticSendStart() => SendEvent(LevelEvents.LevelStart, LevelEvents.levelStart(Report), true);

    public void stageAnaliticSendStart()
    {
        _timers.startStage();
        SendEvent(LevelEvents.StageStart, LevelEvents.stageStart(Report, _stage), true);
    }

    public void stageAnaliticSendEnd(string endType) =>
        SendEvent(LevelEvents.StageFinish, LevelEvents.stageFinish(Report, _stage, _timers.timerLevelPlayStage, endType), true);

    /// <summary>The level's end: the app event "level_end" first, then "level_finish".</summary>
    private void levelAnaliticSendEnd(string result)
    {
        appEventSend(LevelEvents.LevelEnd, 0, LevelEvents.levelEnd(Report, _stage, result));
        SendEvent(LevelEvents.LevelFinish, LevelEvents.levelFinish(Report, _timers.timerLevelPlay, result), true);
    }
}
