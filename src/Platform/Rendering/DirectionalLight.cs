namespace Arcstar.Platform.Rendering;

/// <summary>Sunlight along its object's +z; the first enabled one lights the scene and casts the shadows.</summary>
public sealed class DirectionalLight : Component
{
    public Rgba Color { get; set; } = new(1f, 0.97f, 0.9f);

    public float Intensity { get; set; } = 1f;

    public bool CastsShadows { get; set; } = true;

    public Vec3 Direction => Transform.Forward;

    protected internal override void OnEnable() => Engine.GetSystem<RenderWorld>().Lights.Add(this);

    protected internal override void OnDisable() => Engine.GetSystem<RenderWorld>().Lights.Remove(this);
}
