namespace Arcstar.Game;

/// <summary>What the boss does after a throw.</summary>
public enum BossType
{
    /// <summary>Walks its whole route without stopping.</summary>
    NonStop = 0,

    /// <summary>Walks to the next waypoint and waits there for the next throw.</summary>
    RunAndStop = 1,
}
