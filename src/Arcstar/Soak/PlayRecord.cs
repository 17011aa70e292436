using Arcstar.Platform.Adverts;

namespace Arcstar.Soak;

/// <summary>One play of the soak: what it played, how it ended and what the check after it found.</summary>
public sealed class PlayRecord
{
    /// <summary>The play's number in the soak, from 1.</summary>
    public int Number { get; init; }

    /// <summary>The seed of the play's engine and of its player's choices: with the data directory as it was, it replays the play.</summary>
    public ulong Seed { get; init; }

    public string Scene { get; init; } = "";

    public DesktopAdMode Ads { get; init; }

    /// <summary>Seconds of game time the play lasted.</summary>
    public double Seconds { get; init; }

    /// <summary>The scene the play ended by asking for (the next level, or the same one restarted); null when it did not end.</summary>
    public string? NextScene { get; init; }

    public int BehaviourErrors { get; init; }

    /// <summary>The first behaviour error's line, when there was one.</summary>
    public string? FirstError { get; init; }

    /// <summary>What was wrong after the play; empty when all was well.</summary>
    public IReadOnlyList<string> Problems { get; init; } = [];

    /// <summary>The level counter before and after the play: a claimed win raises it.</summary>
    public int LevelCounterBefore { get; init; }

    public int LevelCounter { get; init; }

    public IReadOnlyDictionary<string, int> Choices { get; init; } = new Dictionary<string, int>();

    /// <summary>The player's input as a script, kept only for a play that went wrong.</summary>
    public string? Script { get; init; }

    /// <summary>The save file and its companions as the play found them, kept only for a play that went wrong.</summary>
    public IReadOnlyDictionary<string, byte[]>? FilesBefore { get; init; }

    public bool Failed => Problems.Count > 0 || BehaviourErrors > 0;
}
