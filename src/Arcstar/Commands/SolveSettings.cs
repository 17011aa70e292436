using Arcstar.Solver;

namespace Arcstar.Commands;

/// <summary>What "arcstar solve" was asked for.</summary>
public sealed record SolveSettings
{
    public ulong Seed { get; init; } = 1;
    public int Aims { get; init; } = AimSweep.DefaultPositions;
    public int ReleaseTimes { get; init; } = AimSweep.DefaultReleaseTimes;
    public int Workers { get; init; } = Environment.ProcessorCount;
    public string? ScriptsFolder { get; init; }
    public string ContentRoot { get; init; } = GameContent;

    /// <summary>The game's content folder, next to the program.</summary>
    public static string GameContent => Path.Combine(AppContext.BaseDirectory, "content");
}
