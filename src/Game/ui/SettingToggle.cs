using Arcstar.Platform.Tweening;

namespace Arcstar.Game;

/// <summary>
/// A settings button (music, vibration) that flies out of the options button and back: closed it sits hidden at
/// the options button (its parent's origin), open it rests at its authored place. At creation it shows its setting's
/// on or off icon as saved; a press during a slide changes nothing.
/// </summary>
public sealed class SettingToggle : Behaviour
{
    public SceneObject? OnIcon;
    public SceneObject? OffIcon;

    private Tween? _tween;
    private Vec3 _openPosition;
    private bool _open;
    private bool _sliding;

    public bool IsOpen => _open;

    protected override void OnCreate()
    {
        _tween = GetComponent<Tween>();
        if (_tween is not null) _tween.Property = TweenProperty.LocalPosition;
        _openPosition = Transform.LocalPosition;
        ShowSavedState();
    }

    /// <summary>
    /// Shows the on or off icon of the setting as saved: "Button_sound" shows music, "Button_vibro" vibration, and a
    /// button of any other name keeps its icons as they are. The button's own press calls this after the toggle.
    /// </summary>
    public void ShowSavedState()
    {
        if (GameController.Of(Scene) is not { } level) return;
        bool? on = Name switch
        {
            UiNames.VibrationButton => level.Progress.VibrationEnabled,
            UiNames.SoundButton => level.Progress.MusicEnabled,
            _ => null,
        };
        if (on is not bool value) return;
        OnIcon?.SetActive(value);
        OffIcon?.SetActive(!value);
    }

    /// <summary>The options button: opens the button, or closes it.</summary>
    public void Toggle()
    {
        if (_sliding) return;
        _sliding = true;
        if (_open)
        {
            _open = false;
            Slide(Transform.LocalPosition, Vec3.Zero, Closed);
        }
        else
        {
            _open = true;
            Object.SetActive(true);
            Transform.LocalPosition = Vec3.Zero;
            Slide(Vec3.Zero, _openPosition, Opened);
        }
    }

    private void Slide(Vec3 from, Vec3 to, Action done)
    {
        if (_tween is null)
        {
            Transform.LocalPosition = to;
            done();
            return;
        }
        _tween.From = from;
        _tween.To = to;
        _tween.Begin();
        _tween.Completed += done;
    }

    private void Opened()
    {
        if (_tween is not null) _tween.Completed -= Opened;
        _sliding = false;
    }

    private void Closed()
    {
        if (_tween is not null) _tween.Completed -= Closed;
        Object.SetActive(false);
        _sliding = false;
    }
}
