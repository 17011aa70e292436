namespace Arcstar.Game;

/// <summary>
/// One of the win window's coins: launched, it starts at the star bar's coin and flies to the coin counter's end
/// mark, covering 15 % of the remaining way each frame so that it slows as it arrives, and is removed there.
/// </summary>
public sealed class WinCoin : Behaviour
{
    private const float Ease = 0.15f;
    private const float ArrivedWithin = 0.2f;

    private Transform? _counter;
    private Vec3 _end;
    private bool _flying;

    protected override void OnCreate() => _counter = Transform.Parent?.Parent?.Find(UiNames.CoinCounter);

    public void Launch()
    {
        if (_counter is null || Scene.Find(SceneNames.Canvas)?.GetComponent<UIManager>()?.WinWindow is not { } window) return;
        _end = _counter.Find(UiNames.CoinCounterEnd)?.LocalPosition ?? Vec3.Zero;
        if (window.Transform.Find(UiNames.StarBar) is { } starBar)
        {
            Transform.SetParent(starBar, keepWorld: true);
            Transform.LocalPosition = starBar.Find(UiNames.StarBarCoin)?.LocalPosition ?? Vec3.Zero;
        }
        Transform.SetParent(_counter, keepWorld: true);
        _flying = true;
    }

    protected override void OnUpdate()
    {
        if (!_flying) return;
        Vec3 p = Transform.LocalPosition;
        p = new Vec3(p.X + (_end.X - p.X) * Ease, p.Y + (_end.Y - p.Y) * Ease, 0);
        Transform.LocalPosition = p;
        if (Vec3.Distance(p, _end) < ArrivedWithin) Scene.Destroy(Object);
    }
}
