using Arcstar.Platform.Effects;
using Arcstar.Platform.Rendering;

namespace Arcstar.Game;

/// <summary>A coin placed in the level: it spins and bobs until the shuriken collects it.</summary>
public sealed class Coin : Behaviour
{
    private const float BobEase = 0.01f;
    private const float RemoveAfter = 3f;
    private const float SpinDegreesPerSecond = 200f;
    private const float High = 1.2f;
    private const float Low = 0.8f;

    /// <summary>The burst played when it is collected, and the coin's own mesh, hidden then.</summary>
    public ParticleEffect? Burst;
    public MeshRenderer? Mesh;

    private float _heading;

    protected override void OnStart() => _heading = High;

    protected override void OnUpdate()
    {
        Vec3 euler = Transform.EulerAngles;
        euler.Y += Time.DeltaTime * SpinDegreesPerSecond;
        Transform.EulerAngles = euler;
        Vec3 position = Transform.Position;
        position.Y += (_heading - position.Y) * BobEase;
        Transform.Position = position;
        if (_heading == High && position.Y > 1.1f) _heading = Low;
        else if (_heading == Low && position.Y < 0.9f) _heading = High;
    }

    /// <summary>Collected: the coin vanishes in a burst.</summary>
    public void Collect()
    {
        if (Mesh is not null) Mesh.Enabled = false;
        Burst?.Play();
        Scene.Destroy(Object, RemoveAfter);
    }
}
