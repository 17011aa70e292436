using Arcstar.Platform.Content;

namespace Arcstar.Game;

/// <summary>The throw's animation events, and the hero's reactions to wins, losses and the boss.</summary>
public sealed partial class HeroController
{
    /// <summary>Animation event of the throw clips: the shuriken leaves the hand.</summary>
    public void SpawnShuriken()
    {
        HeldShuriken?.SetActive(false);
        HandEffect?.Object.SetActive(false);
        Template? template = Engine.Content.LoadTemplate(ShurikenTemplate);
        if (template is null || _path is null) return;
        SceneObject made = Scene.Instantiate(template, _controlPoints[0], template.RootRotation, _stageContainer?.Transform);
        _currentShuriken = made.GetComponentInChildren<Shuriken>();
        if (_currentShuriken is not null)
        {
            _currentShuriken.SetPath(_path, _side ?? "left");
            _currentShuriken.Kind = _kind;
        }
        _aimPath?.RemoveCurves();
    }

    /// <summary>Animation event at the end of a throw clip.</summary>
    public void EndThrow()
    {
        HeldShuriken?.SetActive(true);
        _throwAnimationDone = true;
    }

    /// <summary>True lets the hero take a throw; the level and the shop block it while the camera moves or a window is open.</summary>
    public void SetReady(bool ready) => _ready = ready;

    /// <summary>The level is won.</summary>
    public void CelebrateLevel()
    {
        _animator?.SetTrigger("win");
        if (WinEffect.Exists())
        {
            WinEffect.Play();
            Scene.Destroy(WinEffect.Object, 3);
        }
        if (LevelWinEffect1.Exists()) LevelWinEffect1.Play();
        if (LevelWinEffect2.Exists()) LevelWinEffect2.Play();
    }

    /// <summary>The stage is won.</summary>
    public void CelebrateStage()
    {
        if (!WinEffect.Exists()) return;
        WinEffect.Play();
        Scene.Destroy(WinEffect.Object, 2);
    }

    /// <summary>The level is lost by a missed stage.</summary>
    public void ReactToLoss()
    {
        HasLost = true;
        _animator?.SetTrigger("lose");
    }

    /// <summary>The boss has reached the hero: after a moment the hero falls and the level is lost.</summary>
    public void Die()
    {
        StartRoutine(Dying());

        IEnumerator<Wait> Dying()
        {
            yield return Wait.Seconds(0.5f);
            HasLost = true;
            _animator?.SetTrigger("dead");
            _controller?.Outcome.HeroKilled();
        }
    }

    /// <summary>The boss is dead: no throw follows.</summary>
    public void StopThrowing() => HasThrown = true;

    /// <summary>A bonus or boss level gives another throw.</summary>
    public void AllowNextThrow() => HasThrown = false;

    /// <summary>
    /// A hero made by the hero switch takes over the level's references from the one it replaces. Made while the shop
    /// is open, it waits for the shop to allow aiming and does not switch again.
    /// </summary>
    public void TakeOver(HeroReferences from)
    {
        WinEffect = from.WinEffect;
        LevelWinEffect1 = from.LevelWinEffect1;
        LevelWinEffect2 = from.LevelWinEffect2;
        _camera = from.Camera;
        Spine = from.Spine;
        SpineLook = from.SpineLook;
        ThrowStart = from.ThrowStart;
        EndPoint = from.EndPoint;
        if (GameController.Of(Scene)?.Ui?.ShopPanel is { ActiveSelf: true })
            _madeInShop = true;
    }

    /// <summary>The references a hero switch hands on.</summary>
    public HeroReferences References =>
        new(WinEffect, LevelWinEffect1, LevelWinEffect2, _camera, Spine, SpineLook, ThrowStart, EndPoint);
}
