namespace Arcstar.Game;

/// <summary>
/// What one run of the game was started with: the developer build switch and the stage the first level begins at.
/// Kept per engine, never in a static, so that engines running side by side (the solver's workers, tests) each have
/// their own.
/// </summary>
public sealed class StartOptions : EngineSystem
{
    private int? _stage;

    /// <summary>
    /// Developer build (--dev): the developer console stays in the level, the developer keys work and the stored
    /// adverts switch is honoured.
    /// </summary>
    public bool DeveloperBuild { get; set; }

    /// <summary>
    /// The stage, 1 to 4, that the next level scene to start begins at instead of its designed first stage; taken by
    /// that level, so a restart or the next level begins as designed.
    /// </summary>
    public int? Stage
    {
        get => _stage;
        set
        {
            if (value is < 1 or > StageFlow.LastStage)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"a stage is 1 to {StageFlow.LastStage}");
            _stage = value;
        }
    }

    public static StartOptions Of(Engine engine) => engine.GetSystem<StartOptions>();

    internal int? TakeStage()
    {
        int? stage = _stage;
        _stage = null;
        return stage;
    }
}
