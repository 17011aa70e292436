using Arcstar.Platform.Physics;

namespace Arcstar.Game;

/// <summary>
/// A water volume (a box trigger) whose surface sinks and rises by a unit over 250 physics steps each way, and which
/// holds up and tumbles the bodies in it. Swords, shields and anything named with "sink" sink.
/// </summary>
public sealed class WaterZone : Behaviour
{
    private const float LowestCentre = -0.5f;
    private const float HighestCentre = 0f;
    private const float CentreStep = 0.002f;
    private const float SizeStep = 0.004f;
    private static readonly Vec3 Tumble = new(0.3f, 0.3f, 0.3f);
    private static readonly string[] Sinkers = ["Katana", "Shield", "sink"];

    /// <summary>Buoyancy: the upward acceleration given to floating bodies.</summary>
    public float Power;

    /// <summary>A current: an extra acceleration given to floating bodies.</summary>
    public Vec3 Current;

    private bool _sinking = true;
    private BoxCollider? _box;

    public bool IsSinking => _sinking;

    protected override void OnStart() => _box = GetComponent<BoxCollider>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.GetComponent<RigidBody>() is { } body) body.Velocity = Vec3.Zero;
    }

    protected override void OnFixedStep()
    {
        if (_box is null) return;
        Vec3 centre = _box.Center;
        if (centre.Y >= HighestCentre) _sinking = true;
        else if (centre.Y <= LowestCentre) _sinking = false;
        float sign = _sinking ? -1 : 1;
        _box.Center = centre with { Y = centre.Y + sign * CentreStep };
        Vec3 size = _box.Size;
        _box.Size = size with { Y = size.Y + sign * SizeStep };
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.AttachedBody is not { } body || Sinks(body.Object.Name)) return;
        body.AddForce(Transform.Up * Power * body.Mass);
        body.AddTorque(Tumble);
        body.AddForce(Current * body.Mass);
    }

    private static bool Sinks(string name)
    {
        foreach (string part in Sinkers)
            if (name.Contains(part, StringComparison.Ordinal)) return true;
        return false;
    }
}
