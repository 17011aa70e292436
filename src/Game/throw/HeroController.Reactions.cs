using Arcstar.Platform.Effects;
using Arcstar.Platform.Rendering;

namespace Arcstar.Game;

/// <summary>The throw's animation events, and the hero's reactions to wins, losses and the boss.</summary>
public sealed partial class HeroController
{
    /// <summary>Animation event of the throw clips: the hammer leaves the hand.</summary>
    public void AddMolot()
    {
        _hammer?.SetActive(false);
        traleEffect?.Object.SetActive(false);
        Platform.Content.Template? ham = Engine.Content.LoadTemplate(HammerTemplate);
        if (ham is null || _allPosition is null) return;
        SceneObject made = Scene.Instantiate(ham, _curvePoints[0], ham.RootRotation, _allCont?.Transform);
        _currMolot = made.GetComponentInChildren<Molot>();
        if (_currMolot is not null)
        {
            _currMolot.setPoint(_allPosition, _leftOrRight ?? "left");
            _currMolot.molotType = _molotType;
        }
        lines?.RemoveCurves();
    }

    /// <summary>Animation event at the end of a throw clip.</summary>
    public void animStop()
    {
        _hammer?.SetActive(true);
        _animStoped = true;
    }

    public void setReady(bool val) => _isReadyToStart = val;

    public void setAnimWin()
    {
        _anim?.SetTrigger("win");
        if (effectWin.Exists())
        {
            effectWin.Play();
            Scene.Destroy(effectWin.Object, 3);
        }
        if (effectWinLevel1.Exists()) effectWinLevel1.Play();
        if (effectWinLevel2.Exists()) effectWinLevel2.Play();
    }

    public void setAnimWinStage()
    {
        if (!effectWin.Exists()) return;
        effectWin.Play();
        Scene.Destroy(effectWin.Object, 2);
    }

    public void heroLose()
    {
        _lose = true;
        _anim?.SetTrigger("lose");
    }

    /// <summary>The boss has reached the hero.</summary>
    public void heroDead()
    {
        StartRoutine(dead());

        IEnumerator<Wait> dead()
        {
            yield return Wait.Seconds(0.5f);
            _lose = true;
            _anim?.SetTrigger("dead");
            _gc?.deadHeroLoseLevel();
        }
    }

    public void bossDead() => _attackStart = true;

    public void setReadyForBonus() => _attackStart = false;

    /// <summary>A hero made by the hero switch takes over the level's references from the one it replaces.</summary>
    public void setNewParamsSwichHero(ParticleEffect? _effectWin, ParticleEffect? _effectWinLevel1, ParticleEffect? _effectWinLevel2,
        Camera? cam, SceneObject? spine, SpineLookAt? spLook, Transform? startP, Transform? end)
    {
        effectWin = _effectWin;
        effectWinLevel1 = _effectWinLevel1;
        effectWinLevel2 = _effectWinLevel2;
        _mainCamera = cam;
        _spine = spine;
        _spLook = spLook;
        _startPos = startP;
        _end = end;
        if (GameController.Of(Scene)?.uimanger?.shop_lobbi is { ActiveSelf: true })
            _isSwichHero = true;
    }

    /// <summary>The references a hero switch hands on, in the order <see cref="setNewParamsSwichHero"/> takes them.</summary>
    internal (ParticleEffect?, ParticleEffect?, ParticleEffect?, Camera?, SceneObject?, SpineLookAt?, Transform?, Transform?) SwitchReferences =>
        (effectWin, effectWinLevel1, effectWinLevel2, _mainCamera, _spine, _spLook, _startPos, _end);
}
