using Arcstar.Platform.Content;

namespace Arcstar.Galleries;

/// <summary>Every <see cref="Interval"/> seconds, builds the template near its object and destroys it <see cref="Lifetime"/> seconds later.</summary>
public sealed class PeriodicSpawner : Behaviour
{
    public Template? Template { get; set; }

    public float Interval { get; set; } = 1f;

    public float Lifetime { get; set; } = 3f;

    /// <summary>Half the size of the box, around the spawner, in which instances appear.</summary>
    public Vec3 Spread { get; set; } = new(2, 0, 2);

    public int Spawned { get; private set; }

    protected override void OnStart()
    {
        if (Template is not null)
            StartRoutine(Spawn());
    }

    private IEnumerator<Wait> Spawn()
    {
        while (true)
        {
            Vec3 offset = new(Random.Range(-Spread.X, Spread.X), Random.Range(-Spread.Y, Spread.Y), Random.Range(-Spread.Z, Spread.Z));
            SceneObject made = Scene.Instantiate(Template!, Transform.Position + offset, MathX.Euler(0, Random.Range(0f, 360f), 0));
            Scene.Destroy(made, Lifetime);
            Spawned++;
            yield return Wait.Seconds(Interval);
        }
    }
}
