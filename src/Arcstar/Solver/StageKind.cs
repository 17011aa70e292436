namespace Arcstar.Solver;

/// <summary>How a stage is won: judged after one throw, or over the throws of a bonus or boss level.</summary>
public enum StageKind
{
    /// <summary>One throw, then the judgement.</summary>
    Normal,

    /// <summary>Three throws and won by rule; the solver counts throws that kill every enemy.</summary>
    Bonus,

    /// <summary>Four throws at a walking boss; won when the boss falls.</summary>
    Boss,
}
