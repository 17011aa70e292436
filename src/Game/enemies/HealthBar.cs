using Arcstar.Platform.Rendering;

namespace Arcstar.Game;

/// <summary>
/// The boss's floating health bar ("prebaf/UI/HealthBar"): a mesh above the boss that faces the camera and whose
/// material's "_Fill" shows the share of health left.
/// </summary>
public sealed class HealthBar : Behaviour
{
    public const string FillParameter = "_Fill";

    private MaterialPropertyBlock? _block;
    private MeshRenderer? _renderer;
    private Camera? _camera;
    private Boss? _boss;

    public Boss? Boss => _boss;

    protected override void OnCreate()
    {
        _renderer = GetComponent<MeshRenderer>();
        _block = new MaterialPropertyBlock();
    }

    protected override void OnStart() => _camera = Camera.Main(Scene);

    /// <summary>The boss whose health is shown; it calls this right after making its bar.</summary>
    public void SetBoss(Boss boss) => _boss = boss;

    protected override void OnUpdate()
    {
        if (!_boss.Exists()) return;
        AlignToCamera();
        UpdateFill();
    }

    /// <summary>Turns the bar's face to the camera, upright as the camera sees it.</summary>
    public void AlignToCamera()
    {
        if (!_camera.Exists()) return;
        Vec3 forward = Vec3.Normalize(Transform.Position - _camera.Transform.Position);
        Vec3 up = Vec3.Cross(forward, _camera.Transform.Right);
        Transform.Rotation = MathX.LookRotation(forward, up);
    }

    private void UpdateFill()
    {
        if (_renderer is null || _block is null || _boss is null) return;
        _renderer.GetPropertyBlock(_block);
        _block.SetFloat(FillParameter, (float)_boss.Health / _boss.MaxHealth);
        _renderer.SetPropertyBlock(_block);
    }

    /// <summary>Shows the bar again; nothing in the game hides it.</summary>
    public void Show() => Object.SetActive(true);
}
