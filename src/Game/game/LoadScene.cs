using Arcstar.Platform.UI;

namespace Arcstar.Game;

/// <summary>
/// The loading screen: reads the saved level counter on its own, loops it back into the catalogue and loads that
/// level in the background while the bar fills.
/// </summary>
public sealed class LoadScene : Behaviour
{
    private const float FirstWait = 0.7f;
    private const float LoadedProgress = 0.9f;

    public Image? scrolIm;
    private int _maxLevel;

    public int MaxLevel => _maxLevel;

    /// <summary>The level scene being loaded, once the load has begun.</summary>
    public string? Loading { get; private set; }

    protected override void OnStart()
    {
        _maxLevel = StaticSetting.MaxLevel;
        Time.TargetFrameRate = 60;
        scrolIm = GetComponent<Image>() ?? scrolIm;
        StartRoutine(AsyncLoad());
    }

    private IEnumerator<Wait> AsyncLoad()
    {
        yield return Wait.Seconds(FirstWait);
        Save save = SaveFile.Of(Engine).Load();
        string scene = StaticSetting.getLevelSceneForCounter(save.currLevel);
        if (!Scene.Exists(scene))
        {
            Engine.Log.Error($"the saved level {save.currLevel} needs the scene '{scene}', which this build does not have");
            yield break;
        }
        Loading = scene;
        SceneLoadOperation op = Scene.LoadSceneAsync(scene);
        while (!op.IsDone)
        {
            if (scrolIm is not null) scrolIm.FillAmount = op.Progress / LoadedProgress;
            yield return Wait.NextFrame;
        }
    }
}
