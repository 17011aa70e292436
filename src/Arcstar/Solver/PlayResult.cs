namespace Arcstar.Solver;

/// <summary>What one play of a stage came to.</summary>
public sealed record PlayResult
{
    /// <summary>The stage's goal was reached: judged won; on a bonus level every enemy killed; on a boss level the level won.</summary>
    public bool Won { get; init; }

    /// <summary>How good the state the throws left is, for choosing the next throw of a sequence: more dead enemies, no dead civilian.</summary>
    public int Score { get; init; }

    /// <summary>The throws the play tried, in order.</summary>
    public IReadOnlyList<Throw> Throws { get; init; } = [];

    /// <summary>The presses and releases of the play as an input script.</summary>
    public string Script { get; init; } = "";

    /// <summary>Game seconds the play ran.</summary>
    public double Seconds { get; init; }

    /// <summary>Why the play came to nothing other than a loss ("the hero never took the throw"), or null.</summary>
    public string? Problem { get; init; }
}
