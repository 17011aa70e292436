using Arcstar.Platform.Content;

namespace Arcstar.Game;

/// <summary>
/// A respawn point: from its first frame it makes an enemy every second, mostly plain ones and now and then one with
/// a shield (never two in a row), at a random x from 0 to 5, until the hero has lost. The enemies go into the object
/// "allObjects", the point's own when it has one, which sets where along y and z they appear.
/// </summary>
public sealed class EnemyRespawner : Behaviour
{
    public const string ContainerName = "allObjects";
    public const string PlainEnemy = "prebaf/enemy_tor";
    public const string ShieldEnemy = "prebaf/enemy_shield";
    private const int ShieldChancePercent = 20;
    private const float MaxX = 5f;
    private const float Interval = 1f;

    private const int Plain = 1;
    private const int Shielded = 2;

    private SceneObject? _container;
    private int _next = Plain;
    private HeroController? _hero;

    protected override void OnStart()
    {
        _container = SceneSearch.FindInTree(Object, ContainerName, activeOnly: true) ?? Scene.Find(ContainerName);
        _hero = Scene.FindWithTag(SceneNames.PlayerTag)?.GetComponent<HeroController>();
        if (_container is null || _hero is null)
        {
            Engine.Log.Warn($"{Object.Path}: a respawn point needs an object \"{ContainerName}\" and a hero tagged \"{SceneNames.PlayerTag}\"; it makes no enemies");
            return;
        }
        StartRoutine(MakeEnemies());
    }

    private IEnumerator<Wait> MakeEnemies()
    {
        while (_hero is { HasLost: false } && _container.Exists())
        {
            Make(NextTemplate());
            yield return Wait.Seconds(Interval);
        }
    }

    private string NextTemplate()
    {
        switch (_next)
        {
            case Shielded:
                _next = Plain;
                return ShieldEnemy;
            case Plain:
                if (Random.Range(0, 100) < ShieldChancePercent) _next = Shielded;
                return PlainEnemy;
            default:
                return PlainEnemy;
        }
    }

    private void Make(string path)
    {
        Template? template = Engine.Content.LoadTemplate(path);
        if (template is null) return;
        SceneObject enemy = Scene.Instantiate(template, _container!.Transform);
        enemy.Transform.Position = enemy.Transform.Position with { X = Random.Range(0f, MaxX) };
    }
}
