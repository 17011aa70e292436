namespace Arcstar.Platform.Rendering;

/// <summary>Scene-wide look: ambient light, and the sky and fog colours. One per scene; the last enabled one wins.</summary>
public sealed class RenderSettings : Component
{
    public Rgba Ambient { get; set; } = new(0.45f, 0.48f, 0.55f);
    public Rgba SkyTop { get; set; } = new(0.38f, 0.62f, 0.95f);
    public Rgba SkyHorizon { get; set; } = new(0.85f, 0.92f, 1f);
    public Rgba FogColor { get; set; } = new(0.85f, 0.92f, 1f);

    /// <summary>Distance at which fog starts, and at which it is complete; 0 for no fog.</summary>
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; }

    protected internal override void OnEnable() => Engine.GetSystem<RenderWorld>().Settings = this;

    protected internal override void OnDisable()
    {
        RenderWorld world = Engine.GetSystem<RenderWorld>();
        if (world.Settings == this) world.Settings = null;
    }
}
