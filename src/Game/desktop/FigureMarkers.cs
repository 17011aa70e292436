using Arcstar.Platform.Content;

namespace Arcstar.Game;

/// <summary>
/// Puts a marker above every figure of the level as it comes into play: enemies, civilians and the boss, including
/// those made later (a respawn wave). The marker itself shows the right shape for its figure (<see cref="FigureMarker"/>).
/// </summary>
public sealed class FigureMarkers : Behaviour
{
    // Figures are looked for every few frames rather than every frame: a new one is marked within a tenth of a second.
    private const int FramesBetweenLooks = 6;

    /// <summary>The marker's template, placed as a child of each figure.</summary>
    public string Template = "prebaf/kit/figure_marker";

    /// <summary>How high above its figure's feet a marker floats; the boss is twice a figure's size.</summary>
    public float Height = 2.6f;
    public float BossHeight = 5.2f;

    private readonly List<Enemy> _enemies = [];
    private readonly List<Boss> _bosses = [];
    private readonly HashSet<SceneObject> _marked = [];
    private Template? _template;
    private int _frames;

    protected override void OnStart() => _template = Engine.Content.LoadTemplate(Template);

    protected override void OnUpdate()
    {
        if (_template is null || _frames++ % FramesBetweenLooks != 0) return;
        _enemies.Clear();
        Scene.FindComponents(_enemies);
        foreach (Enemy e in _enemies) Mark(e.Object, Height, e, null);
        _bosses.Clear();
        Scene.FindComponents(_bosses);
        foreach (Boss b in _bosses) Mark(b.Object, BossHeight, null, b);
    }

    private void Mark(SceneObject figure, float height, Enemy? enemy, Boss? boss)
    {
        if (!_marked.Add(figure)) return;
        SceneObject made = Scene.Instantiate(_template!, figure.Transform.Position + new Vec3(0, height, 0), Quat.Identity, figure.Transform);
        if (made.GetComponent<FigureMarker>() is { } marker) marker.Follow(enemy, boss, height);
    }
}
