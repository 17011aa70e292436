using Arcstar.Platform.Physics;

namespace Arcstar.Game;

/// <summary>
/// A heavy attractor: every body inside its trigger volume is pulled towards it with G·m1·m2/d². A hit or a blast
/// that frees it (disabling its mesh collider) is undone in the next frame: it cannot be knocked loose.
/// </summary>
public sealed class GravityWell : Behaviour
{
    /// <summary>The strength; negative attracts.</summary>
    public const float G = -9.8f;

    private float _mass;
    private RigidBody? _body;
    private MeshCollider? _mesh;

    protected override void OnStart()
    {
        _body = GetComponent<RigidBody>();
        _mass = _body?.Mass ?? 0;
        _mesh = GetComponent<MeshCollider>();
    }

    /// <summary>The pull on a body of <paramref name="mass"/> at <paramref name="offset"/> from an attractor of <paramref name="wellMass"/>.</summary>
    public static Vec3 Pull(Vec3 offset, float wellMass, float mass)
    {
        float d = offset.Length();
        return d > 0 ? G * wellMass * mass * offset / (d * d * d) : Vec3.Zero;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Object.GetComponent<RigidBody>() is not { } body) return;
        body.AddForce(Pull(body.Transform.Position - Transform.Position, _mass, body.Mass));
    }

    protected override void OnUpdate()
    {
        if (!_mesh.Exists() || _mesh.Enabled) return;
        _body?.SetKinematic(true, keepVelocity: false);
        _mesh.Enabled = true;
    }
}
