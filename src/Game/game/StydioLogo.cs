using Arcstar.Platform.Tweening;

namespace Arcstar.Game;

/// <summary>The studio logo of the start-up scene: it fades in, stays 2 s, fades out, and hands over to the loading screen.</summary>
public sealed class StydioLogo : Behaviour
{
    private const float Hold = 2f;

    public SceneObject? loadObj;
    private Tween? _tween;

    protected override void OnStart()
    {
        _tween = GetComponent<Tween>();
        if (_tween is null)
        {
            Finish();
            return;
        }
        _tween.Completed += alpfa_1;
        _tween.Begin();
    }

    private void alpfa_1()
    {
        _tween!.Completed -= alpfa_1;
        StartRoutine(waitAndGoBack());
    }

    private IEnumerator<Wait> waitAndGoBack()
    {
        yield return Wait.Seconds(Hold);
        _tween!.From = _tween.From with { X = 1 };
        _tween.To = _tween.To with { X = 0 };
        _tween.Completed += alpfa_0;
        _tween.Begin();
    }

    private void alpfa_0()
    {
        _tween!.Completed -= alpfa_0;
        Finish();
    }

    private void Finish()
    {
        loadObj?.SetActive(true);
        Object.SetActive(false);
    }
}
