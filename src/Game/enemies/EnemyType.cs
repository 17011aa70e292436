namespace Arcstar.Game;

/// <summary>How an enemy moves and how the stage judgement counts it; <see cref="civil"/> and <see cref="civil_run"/> are civilians.</summary>
public enum EnemyType
{
    standart = 0,
    civil = 1,
    civil_run = 2,
    stay = 3,
    nonStop = 4,
}
