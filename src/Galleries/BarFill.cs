using Arcstar.Platform.Rendering;

namespace Arcstar.Galleries;

/// <summary>
/// For showcases: writes "_Fill" into the property block of its object's renderer, the way a health bar does; with
/// <see cref="Sweep"/> it runs the fill down and up again.
/// </summary>
public sealed class BarFill : Behaviour
{
    private readonly MaterialPropertyBlock _block = new();
    private MeshRenderer? _renderer;

    public float Fill { get; set; } = 1f;
    public bool Sweep { get; set; }

    protected override void OnStart() => _renderer = GetComponent<MeshRenderer>();

    protected override void OnUpdate()
    {
        if (_renderer is null) return;
        float fill = Sweep ? 0.5f + 0.5f * MathF.Cos(Time.GameTime * 1.2f) : Fill;
        _renderer.GetPropertyBlock(_block);
        _block.SetFloat("_Fill", fill);
        _renderer.SetPropertyBlock(_block);
    }
}
