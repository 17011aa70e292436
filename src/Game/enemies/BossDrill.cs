using Arcstar.Platform.Content;

namespace Arcstar.Game;

/// <summary>
/// For showcases: makes a boss from <see cref="Template"/> at its own place and lands a hit on it every
/// <see cref="HitEvery"/> seconds, so that a gallery shows the hurt, the bar, the numbers and the fall; every
/// <see cref="Period"/> seconds it starts over with a fresh boss.
/// </summary>
public sealed class BossDrill : Behaviour
{
    public string Template = "prebaf/boss";
    public float HitEvery = 1.5f;
    public float Period = 12f;

    private SceneObject? _boss;
    private readonly List<SceneObject?> _leftovers = [];

    protected override void OnStart() => StartRoutine(Drill());

    private IEnumerator<Wait> Drill()
    {
        while (true)
        {
            ClearAway();
            Template? template = Engine.Content.LoadTemplate(Template);
            if (template is null) yield break;
            _boss = Scene.Instantiate(template, Transform.Position, Transform.Rotation, Transform.Parent);
            // What it drops and sheds outlives it; the next round starts on a clear floor.
            if (_boss.GetComponent<Boss>() is { } made) _leftovers.AddRange([made.DropShield, made.DropSword]);
            if (_boss.GetComponent<BossWounds>() is { } wounds) _leftovers.AddRange(wounds.Plates);
            float waited = 0;
            while (waited + HitEvery <= Period)
            {
                yield return Wait.Seconds(HitEvery);
                waited += HitEvery;
                if (_boss.Exists() && _boss.GetComponent<Boss>() is { IsDead: false } boss)
                    boss.AddDamage(Vec3.Zero, 1, ShurikenKind.Standard, false, 10);
            }
            yield return Wait.Seconds(Period - waited);
        }
    }

    private void ClearAway()
    {
        if (_boss.Exists()) Scene.Destroy(_boss);
        foreach (SceneObject? left in _leftovers)
            if (left.Exists()) Scene.Destroy(left);
        _leftovers.Clear();
    }
}
