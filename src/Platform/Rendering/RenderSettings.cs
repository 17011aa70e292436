namespace Arcstar.Platform.Rendering;

/// <summary>How the mannequins cast their shadows.</summary>
public enum FigureShadowMode
{
    /// <summary>A soft dark disc on the ground under each figure: one draw for all of them.</summary>
    Blob,
    /// <summary>Into the shadow map like any mesh: true silhouettes, one more draw per figure.</summary>
    Map,
    None,
}

/// <summary>
/// Scene-wide look: ambient light (from the sky above and the ground below), the sky gradient, fog towards the
/// horizon, and shadows. One per scene; the last enabled one wins.
/// </summary>
public sealed class RenderSettings : Component
{
    public const int DefaultShadowMapSize = 1024;

    /// <summary>Ambient light on surfaces facing up.</summary>
    public Rgba Ambient { get; set; } = new(0.5f, 0.55f, 0.65f);

    /// <summary>Ambient light on surfaces facing down.</summary>
    public Rgba GroundAmbient { get; set; } = new(0.36f, 0.33f, 0.3f);

    public Rgba SkyTop { get; set; } = new(0.38f, 0.62f, 0.95f);
    public Rgba SkyHorizon { get; set; } = new(0.85f, 0.92f, 1f);
    /// <summary>The sky below the horizon, where no floor covers it.</summary>
    public Rgba SkyBottom { get; set; } = new(0.7f, 0.78f, 0.86f);
    public Rgba FogColor { get; set; } = new(0.85f, 0.92f, 1f);

    /// <summary>Distance at which fog starts, and at which it is complete; equal values for no fog.</summary>
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; }

    public bool Shadows { get; set; } = true;

    /// <summary>How much of the sunlight a shadow takes away, 0 to 1.</summary>
    public float ShadowStrength { get; set; } = 0.6f;

    /// <summary>How far from the camera shadows reach, in world units.</summary>
    public float ShadowDistance { get; set; } = 45f;

    /// <summary>Height above the ground up to which things cast shadows into the map.</summary>
    public float ShadowCasterHeight { get; set; } = 6f;

    public int ShadowMapSize { get; set; } = DefaultShadowMapSize;

    public FigureShadowMode FigureShadows { get; set; } = FigureShadowMode.Blob;

    protected internal override void OnEnable() => Engine.GetSystem<RenderWorld>().Settings = this;

    protected internal override void OnDisable()
    {
        RenderWorld world = Engine.GetSystem<RenderWorld>();
        if (world.Settings == this) world.Settings = null;
    }
}
