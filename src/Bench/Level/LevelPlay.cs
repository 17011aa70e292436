using Arcstar.Platform.Input;

namespace Arcstar.Bench.Level;

/// <summary>What the level benchmark plays: an engine made as the game makes it, the level, the input, and when the play is over.</summary>
public sealed class LevelPlay
{
    public required Engine Engine { get; init; }

    public required string Level { get; init; }

    public required IInputSource Input { get; init; }

    /// <summary>Asked after every frame: the play is over.</summary>
    public required Func<bool> Finished { get; init; }

    /// <summary>How the play went, for the report ("won", "lost at stage 2"); asked once it is over.</summary>
    public Func<string>? Outcome { get; init; }

    /// <summary>A play that is not over after this much game time is stopped.</summary>
    public double LimitSeconds { get; init; } = 600;
}
