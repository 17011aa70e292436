using Arcstar.Platform.Input;

namespace Arcstar.Game;

/// <summary>
/// The keys of a developer build, read every frame: 4 plays the level's win, 2 wins the stage, 3 restarts. Winning
/// the stage is on 2 rather than on space, which takes aim.
/// </summary>
internal sealed class DeveloperKeys(GameController level)
{
    public void Read()
    {
        InputState input = level.Input;
        if (input.GetKey(Key.D4))
        {
            level.PlayOneOf("Win_", 3);
            level.Hero?.CelebrateLevel();
            level.Ui?.ShowWin();
        }
        if (input.GetKeyDown(Key.D2))
            level.Flow.WinStage();
        else if (input.GetKeyDown(Key.D3))
            level.Levels.Restart();
    }
}
