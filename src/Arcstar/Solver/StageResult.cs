namespace Arcstar.Solver;

/// <summary>What the solver found for one stage.</summary>
public sealed record StageResult
{
    public required StageInfo Stage { get; init; }

    /// <summary>The throws of the last sweep that reached the goal (a stage's whole sweep when it takes one throw).</summary>
    public int Wins { get; init; }

    /// <summary>The throws of that sweep.</summary>
    public int Aims { get; init; }

    /// <summary>How many throws the winning sequence took (1 on a normal stage).</summary>
    public int Throws { get; init; }

    /// <summary>Plays run for the stage, all sweeps together.</summary>
    public int Plays { get; init; }

    /// <summary>The throws of the first winning play (empty when none won), for playing the stage through again.</summary>
    public IReadOnlyList<Throw> WinningThrows { get; init; } = [];

    /// <summary>The first winning play as an input script, or null when none won.</summary>
    public string? WinningScript { get; init; }

    /// <summary>The first thing that went wrong in the stage's plays (a behaviour that failed, a throw not taken), or null.</summary>
    public string? Problem { get; init; }

    public bool Solved => WinningScript is not null;

    /// <summary>The share of aims that win: of the last sweep's throws, those that reached the goal.</summary>
    public double WinShare => Aims == 0 ? 0 : (double)Wins / Aims;
}
