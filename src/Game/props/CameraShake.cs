using Arcstar.Platform.Services;

namespace Arcstar.Game;

/// <summary>
/// On the main camera: a hit makes the camera jitter around its resting pose for a few frames (it counts frames, not
/// time) and return to it, and gives a haptic pulse when vibration is on.
/// </summary>
public sealed class CameraShake : Behaviour
{
    private const float RotationJitter = 0.2f;

    public float shakeDecayStart = 0.002f;
    public float shakeIntensityStart = 0.03f;
    private float shakeDecay;
    private float shakeIntensity;
    private Vec3 originPosition;
    private Quat originRotation = new(0, 0, 0, 0);
    private bool shaking;
    private Transform? transformAtOrigin;

    public bool IsShaking => shaking;

    protected override void OnEnable() => transformAtOrigin = Transform;

    public void Shake()
    {
        if (!shaking && transformAtOrigin is not null)
        {
            originPosition = transformAtOrigin.LocalPosition;
            originRotation = transformAtOrigin.LocalRotation;
        }
        shaking = true;
        shakeDecay = shakeDecayStart;
        shakeIntensity = shakeIntensityStart;
        vibrate();
    }

    public void vibrate()
    {
        if (GetComponent<GameController>() is { VibroEnable: true })
            Engine.GetSystem<Haptics>().LightImpact();
    }

    protected override void OnUpdate()
    {
        if (transformAtOrigin is null || !shaking) return;
        if (shakeIntensity > 0)
        {
            transformAtOrigin.LocalPosition = originPosition + Random.InsideUnitSphere * shakeIntensity;
            float r1 = Random.Range(-shakeIntensity, shakeIntensity);
            float r2 = Random.Range(-shakeIntensity, shakeIntensity);
            float r3 = Random.Range(-shakeIntensity, shakeIntensity);
            float r4 = Random.Range(-shakeIntensity, shakeIntensity);
            transformAtOrigin.LocalRotation = new Quat(
                originRotation.X + r1 * RotationJitter, originRotation.Y + r2 * RotationJitter,
                originRotation.Z + r3 * RotationJitter, originRotation.W + r4 * RotationJitter);
            shakeIntensity -= shakeDecay;
        }
        else
        {
            shaking = false;
            transformAtOrigin.LocalPosition = originPosition;
            transformAtOrigin.LocalRotation = originRotation;
        }
    }
}
