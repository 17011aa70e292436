namespace Arcstar.Solver;

/// <summary>A stage to solve: its level scene, its number (1 to 4), how it is won and whether anything in it moves.</summary>
public sealed record StageInfo(string Level, int Number, StageKind Kind, bool Moving)
{
    /// <summary>The world of the level: 0 for levels 1 to 12 up to 3 for 37 to 48.</summary>
    public int World => Game.LevelSceneName.WorldOf(Level);

    /// <summary>At most this many throws in a sequence.</summary>
    public int MaxThrows => Kind switch
    {
        StageKind.Bonus => Game.LevelOutcome.BonusThrows,
        StageKind.Boss => Game.LevelOutcome.BossLevelThrows,
        _ => 1,
    };

    public override string ToString() => $"{Level} stage {Number}";
}
