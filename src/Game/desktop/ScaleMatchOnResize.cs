namespace Arcstar.Game;

/// <summary>
/// A desktop window changes shape while the level plays (a drag of its edge, full screen and back), which a phone
/// never does: whenever it does, the canvas takes the UI manager's choice of width or height again, so that every
/// window stays whole inside it.
/// </summary>
public sealed class ScaleMatchOnResize : Behaviour
{
    private Vec2 _size;
    private UIManager? _ui;

    protected override void OnStart()
    {
        _ui = GetComponent<UIManager>();
        _size = Engine.Screen.Size;
    }

    protected override void OnUpdate()
    {
        if (Engine.Screen.Size == _size) return;
        _size = Engine.Screen.Size;
        _ui?.ChooseScaleMatch(false);
    }
}
