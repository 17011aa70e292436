using Arcstar.Platform.UI;

namespace Arcstar.Game;

/// <summary>
/// The loading screen: reads the saved level counter on its own, loops it back into the catalogue and loads that
/// level (or, in a build without it, the nearest one) in the background while the bar fills. The background load
/// reads the scene in a frame or two, so the bar also shows the loader's first wait, which is nearly all of its time:
/// the wait fills 90 % of the bar, and the load's progress (which stops at 0.9 while the scene is switched in) fills
/// the rest.
/// </summary>
public sealed class StartupLoader : Behaviour
{
    private const float FirstWait = 0.7f;
    private const float LoadedProgress = 0.9f;
    private const float WaitShare = 0.9f;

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
        PrepareMusic();
        for (float waited = 0; waited < FirstWait; waited += Time.DeltaTime)
        {
            Show(WaitShare * waited / FirstWait);
            yield return Wait.NextFrame;
        }
        Save save = SaveFile.Of(Engine).Load();
        if (PlayableLevel.For(save.CurrLevel, Scene.Exists, Engine.Log) is not { } scene)
            yield break;
        Loading = scene;
        SceneLoadOperation op = Scene.LoadSceneAsync(scene);
        while (!op.IsDone)
        {
            Show(WaitShare + (1 - WaitShare) * Math.Min(1, op.Progress / LoadedProgress));
            yield return Wait.NextFrame;
        }
    }

    // The saved level's song is rendered while the loader waits, so the level's music starts from its first note.
    private void PrepareMusic()
    {
        if (Scene.Find(SceneNames.MusicPlayer)?.GetComponent<MusicPlayer>() is not { } music) return;
        int counter = SaveFile.Of(Engine).Load().CurrLevel;
        music.Prepare(LevelSceneName.LevelNumber(BuildSettings.SceneForCounter(counter)));
    }

    private void Show(float fill)
    {
        if (ProgressBar is not null) ProgressBar.FillAmount = fill;
    }
}
