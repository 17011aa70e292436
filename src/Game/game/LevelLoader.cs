namespace Arcstar.Game;

/// <summary>Going to another level scene: the next level by the counter, a bonus scene, a restart, and the developer's jump.</summary>
public sealed class LevelLoader
{
    private readonly GameController _level;

    internal LevelLoader(GameController level) => _level = level;

    /// <summary>The pass through the catalogue the player is on.</summary>
    public int LoopCount => BuildSettings.LoopCount(_level.Progress.CurrLevel);

    /// <summary>The world of the running scene.</summary>
    public int WorldId => LevelSceneName.WorldOf(_level.Scene.Name);

    /// <summary>
    /// Loads the level the counter points at, looping past the last level, or in a build without it the nearest level
    /// there is; the counter itself stays.
    /// </summary>
    public void LoadNextLevel()
    {
        if (PlayableLevel.For(_level.Progress.CurrLevel, _level.Scene.Exists, _level.Engine.Log) is { } scene)
            _level.Scene.LoadScene(scene);
    }

    /// <summary>Loads level <paramref name="number"/> (1 to 48) by the naming rule; the counter stays.</summary>
    public void LoadLevel(int number) => Load(BuildSettings.SceneOfLevel(number), $"level {number}");

    public void StartBonusLevel(int number) => Load(BuildSettings.BonusSceneName(number), $"bonus level {number}");

    /// <summary>Reloads the running scene.</summary>
    public void Restart()
    {
        Scene scene = _level.Scene;
        if (scene.BuildIndex >= 0) scene.LoadScene(scene.BuildIndex);
        else scene.LoadScene(scene.Name);
    }

    public void DeveloperNextLevel()
    {
        _level.Progress.CurrLevel = SaveCounters.Add(_level.Progress.CurrLevel, 1);
        _level.SaveGame();
        LoadNextLevel();
    }

    /// <summary>
    /// A build without the scene keeps the player in this one with a line that says which scene is missing, rather
    /// than failing in the middle of a button press or a routine.
    /// </summary>
    private void Load(string scene, string why)
    {
        if (!_level.Scene.Exists(scene))
        {
            _level.Engine.Log.Error($"{why} needs the scene '{scene}', which this build does not have");
            return;
        }
        _level.Scene.LoadScene(scene);
    }
}
