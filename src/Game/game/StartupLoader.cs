using Arcstar.Platform.UI;

namespace Arcstar.Game;

/// <summary>
/// The loading screen: reads the saved level counter on its own, loops it back into the catalogue and loads that
/// level (or, in a build without it, the nearest one) in the background while the bar fills.
/// </summary>
public sealed class StartupLoader : Behaviour
{
    private const float FirstWait = 0.7f;
    private const float LoadedProgress = 0.9f;

    public Image? ProgressBar;
    private int _maxLevel;

    public int MaxLevel => _maxLevel;

    /// <summary>The level scene being loaded, once the load has begun.</summary>
    public string? Loading { get; private set; }

    protected override void OnStart()
    {
        _maxLevel = BuildSettings.MaxLevel;
        Time.TargetFrameRate = 60;
        ProgressBar = GetComponent<Image>() ?? ProgressBar;
        StartRoutine(LoadSavedLevel());
    }

    private IEnumerator<Wait> LoadSavedLevel()
    {
        yield return Wait.Seconds(FirstWait);
        Save save = SaveFile.Of(Engine).Load();
        if (PlayableLevel.For(save.CurrLevel, Scene.Exists, Engine.Log) is not { } scene)
            yield break;
        Loading = scene;
        SceneLoadOperation op = Scene.LoadSceneAsync(scene);
        // The engine's progress stops at 0.9 while the loaded scene is switched in, so the bar is full there.
        while (!op.IsDone)
        {
            if (ProgressBar is not null) ProgressBar.FillAmount = op.Progress / LoadedProgress;
            yield return Wait.NextFrame;
        }
    }
}
