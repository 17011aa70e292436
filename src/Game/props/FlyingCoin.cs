using Arcstar.Platform.Effects;
using Arcstar.Platform.Rendering;

namespace Arcstar.Game;

/// <summary>
/// A coin spilled by a money box: it rises for half a second while it homes in, faster every frame, on the
/// "endpoint" among its siblings, where it bursts and adds 2 to the level's coins. A coin that never gets there
/// (its stage ends first) pays nothing.
/// </summary>
public sealed class FlyingCoin : Behaviour
{
    public const int Value = 2;
    private const float SpinDegreesPerSecond = 200f;
    private const float Shrink = 0.0001f;
    private const float StartSpeed = 0.001f;
    private const float SpeedGain = 0.002f;
    private const float ArrivalDistance = 0.1f;
    private const int RiseFrames = 30;
    private const float RiseStep = 0.05f;
    private const float RiseBack = -5f;
    private const float RemoveAfter = 2f;

    /// <summary>The height term of the rise.</summary>
    public float Up = 4f;

    private ParticleEffect? _burst;
    private MeshRenderer? _mesh;
    private float _speed = StartSpeed;
    private Vec3? _end;
    private bool _arrived;
    private GameController? _controller;

    public bool Arrived => _arrived;

    protected override void OnStart()
    {
        _mesh = GetComponent<MeshRenderer>();
        _controller = GameController.Of(Scene);
        _burst = Transform.ChildCount > 0 ? Transform.GetChild(0).Object.GetComponent<ParticleEffect>() : null;
        _end = Transform.Parent?.Find(SceneNames.EndPoint)?.Position;
        if (_end is null) Engine.Log.Warn($"{Object.Path}: no \"{SceneNames.EndPoint}\" among the coin's siblings; it cannot be collected");
        StartRoutine(Rise());
    }

    private IEnumerator<Wait> Rise()
    {
        yield return Wait.NextFrame;
        Vec3 step = RiseStep * new Vec3(0, Up, RiseBack);
        for (int i = 0; i < RiseFrames; i++)
        {
            Transform.Position += step;
            yield return Wait.NextFrame;
        }
    }

    protected override void OnUpdate()
    {
        if (_arrived || _end is not { } end) return;
        Vec3 euler = Transform.EulerAngles;
        euler.Y += Time.DeltaTime * SpinDegreesPerSecond;
        Transform.EulerAngles = euler;
        Transform.LocalScale -= new Vec3(Shrink);
        Transform.Position += (end - Transform.Position) * Math.Clamp(_speed, 0f, 1f);
        _speed += SpeedGain;
        if (Vec3.Distance(Transform.Position, end) < ArrivalDistance)
        {
            Burst();
            _arrived = true;
            _controller?.Coins.AddLevelCoins(Value);
            _controller?.PlayOneOf("money_", 7);
        }
    }

    /// <summary>The coin has arrived: it vanishes in a burst.</summary>
    public void Burst()
    {
        if (_mesh is not null) _mesh.Enabled = false;
        _burst?.Play();
        Scene.Destroy(Object, RemoveAfter);
    }
}
