/*
 * Turns the coin and eases its world height between two targets each frame, while startEffect
 * hides the mesh and schedules the removal.
 */
using Arcstar.Platform.Effects;
using Arcstar.Platform.Rendering;

namespace Arcstar.Game;

/// <summary>A coin placed in the level: it spins and bobs until the hammer collects it.</summary>
public sealed class Gold : Behaviour
{
    private const float BobEase = 0.01f;
    private const float RemoveAfter = 3f;

    private float _speedRotation = 200f;
    private float _up = 1.2f;
    private float _down = 0.8f;
    private float _direction;
    private Vec3 _position;
    public ParticleEffect? _pr;
    public MeshRenderer? _mr;

    protected override void OnStart() => _direction = _up;

    protected override void OnUpdate()
    {
        Vec3 euler = Transform.EulerAngles;
        euler.Y += Time.DeltaTime * _speedRotation;
        Transform.EulerAngles = euler;
        _position = Transform.Position;
        // Covers 1 % of the remaining gap per frame, whatever the frame time: from 1.0 towards 1.2
        // the step is 0.002.
        _position.Y += (_direction - _position.Y) * BobEase;
        Transform.Position = _position;
        // Turns at 1.1, short of the 1.2 target, because easing only creeps towards it.
        if (_direction == _up && _position.Y > 1.1f) _direction = _down;
        else if (_direction == _down && _position.Y < 0.9f) _direction = _up;
    }

    /// <summary>Collected: the coin vanishes in a burst.</summary>
    public void startEffect()
    {
        if (_mr is not null) _mr.Enabled = false;
        _pr?.Play();
        // Until the delay ends, the hidden coin still spins and bobs.
        Scene.Destroy(Object, RemoveAfter);
    }
}
