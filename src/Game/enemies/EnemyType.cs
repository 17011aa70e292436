namespace Arcstar.Game;

/// <summary>How an enemy moves and how the stage judgement counts it; <see cref="Civilian"/> and <see cref="RunningCivilian"/> must be spared.</summary>
public enum EnemyType
{
    Standard = 0,
    Civilian = 1,
    RunningCivilian = 2,
    Stationary = 3,
    NonStop = 4,
}
