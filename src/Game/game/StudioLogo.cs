using Arcstar.Platform.Tweening;

namespace Arcstar.Game;

/// <summary>
/// The studio logo of the start-up scene: it fades in, stays 2 s, and fades out over the loading screen, which comes
/// in as the fade-out begins, so that no empty frame shows between the two.
/// </summary>
public sealed class StudioLogo : Behaviour
{
    private const float Hold = 2f;

    public SceneObject? LoadingScreen;
    private Tween? _tween;

    protected override void OnStart()
    {
        _tween = GetComponent<Tween>();
        if (_tween is null)
        {
            Finish();
            return;
        }
        _tween.Completed += OnFadedIn;
        _tween.Begin();
    }

    private void OnFadedIn()
    {
        _tween!.Completed -= OnFadedIn;
        StartRoutine(HoldThenFadeOut());
    }

    private IEnumerator<Wait> HoldThenFadeOut()
    {
        yield return Wait.Seconds(Hold);
        _tween!.From = _tween.From with { X = 1 };
        _tween.To = _tween.To with { X = 0 };
        _tween.Completed += OnFadedOut;
        _tween.Begin();
        LoadingScreen?.SetActive(true);
    }

    private void OnFadedOut()
    {
        _tween!.Completed -= OnFadedOut;
        Finish();
    }

    private void Finish()
    {
        LoadingScreen?.SetActive(true);
        Object.SetActive(false);
    }
}
