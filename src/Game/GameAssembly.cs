namespace Arcstar.Game;

/// <summary>The game's behaviours, for the engine's component registry.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
