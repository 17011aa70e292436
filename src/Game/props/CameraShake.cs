using Arcstar.Platform.Services;

namespace Arcstar.Game;

/// <summary>
/// On the main camera: a hit makes the camera jitter around its resting pose for a few frames (it counts frames, not
/// time) and return to it, and gives a haptic pulse when vibration is on.
/// </summary>
public sealed class CameraShake : Behaviour
{
    private const float RotationJitter = 0.2f;

    /// <summary>How much the jitter shrinks every frame, and how large it starts.</summary>
    public float DecayStart = 0.002f;
    public float IntensityStart = 0.03f;

    private float _decay;
    private float _intensity;
    private Vec3 _originPosition;
    private Quat _originRotation = new(0, 0, 0, 0);
    private bool _shaking;
    private Transform? _target;

    public bool IsShaking => _shaking;

    protected override void OnEnable() => _target = Transform;

    public void Shake()
    {
        if (!_shaking && _target is not null)
        {
            _originPosition = _target.LocalPosition;
            _originRotation = _target.LocalRotation;
        }
        _shaking = true;
        _decay = DecayStart;
        _intensity = IntensityStart;
        Vibrate();
    }

    public void Vibrate()
    {
        if (GetComponent<GameController>() is { Progress.VibrationEnabled: true })
            Engine.GetSystem<Haptics>().LightImpact();
    }

    protected override void OnUpdate()
    {
        if (_target is null || !_shaking) return;
        if (_intensity > 0)
        {
            Vec3 position = _originPosition + Random.InsideUnitSphere * _intensity;
            float r1 = Random.Range(-_intensity, _intensity);
            float r2 = Random.Range(-_intensity, _intensity);
            float r3 = Random.Range(-_intensity, _intensity);
            float r4 = Random.Range(-_intensity, _intensity);
            // With the player's screen shake off the jitter is still drawn, so that the game's random numbers, and
            // with them a replayed play, run the same whatever the setting; only the camera stays at rest.
            if (Engine.GetSystem<SettingsSystem>().Values.ScreenShake)
            {
                _target.LocalPosition = position;
                _target.LocalRotation = new Quat(
                    _originRotation.X + r1 * RotationJitter, _originRotation.Y + r2 * RotationJitter,
                    _originRotation.Z + r3 * RotationJitter, _originRotation.W + r4 * RotationJitter);
            }
            _intensity -= _decay;
        }
        else
        {
            _shaking = false;
            _target.LocalPosition = _originPosition;
            _target.LocalRotation = _originRotation;
        }
    }
}
