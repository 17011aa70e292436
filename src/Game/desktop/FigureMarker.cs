namespace Arcstar.Game;

/// <summary>
/// The shape above one figure that tells, without relying on colour, who must be spared: a diamond above every
/// civilian always, and a downward point above a hostile while the player's hostile markers are on. It turns slowly
/// and bobs, so that it reads as a marker and not as a part of the scene, and goes with its figure's death.
/// </summary>
public sealed class FigureMarker : Behaviour
{
    private const float TurnDegreesPerSecond = 90f;
    private const float Bob = 0.08f, BobSpeed = 2.5f;

    public SceneObject? Spare;
    public SceneObject? Hostile;

    private Enemy? _enemy;
    private Boss? _boss;
    private float _height;

    public void Follow(Enemy? enemy, Boss? boss, float height)
    {
        _enemy = enemy;
        _boss = boss;
        _height = height;
        Show();
    }

    /// <summary>The figure is a civilian, who must be spared.</summary>
    public bool MarksCivilian => _enemy is { IsCivilian: true };

    protected override void OnLateUpdate() => Show();

    private void Show()
    {
        bool dead = _enemy is { IsDead: true } || _boss is { IsDead: true } || _enemy is null && _boss is null;
        bool hostileShown = Engine.GetSystem<SettingsSystem>().Values.HostileMarkers;
        Spare?.SetActive(!dead && MarksCivilian);
        Hostile?.SetActive(!dead && !MarksCivilian && hostileShown);
        float t = Time.GameTime;
        Transform.LocalPosition = new Vec3(0, _height + Bob * MathF.Sin(t * BobSpeed), 0) / Scale();
        Transform.Rotation = Quat.CreateFromAxisAngle(Vec3.UnitY, t * TurnDegreesPerSecond * MathX.Deg2Rad);
    }

    // The marker is a child of its figure, and its height is the world's, whatever the figure's own scale.
    private float Scale() => Transform.Parent is { } p && p.LossyScale.Y > 1e-4f ? p.LossyScale.Y : 1f;
}
