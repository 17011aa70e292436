namespace Arcstar.Platform.Rendering.Raylib;

/// <summary>What the lit, sky and sprite shaders share in one frame: the camera, the sun, the ambient light and the fog.</summary>
internal readonly record struct LitFrame(
    Matrix4x4 ViewProj, Vec3 Eye, Vec3 SunDir, Rgba SunColor, Rgba SkyAmbient, Rgba GroundAmbient, Rgba FogColor, Vec2 FogRange,
    float ShadowStrength)
{
    /// <summary>The frame's values from the scene's look and sun, with the defaults a scene without them is drawn in.</summary>
    public static LitFrame Of(RenderSettings? settings, Camera camera, DirectionalLight? sun, Vec3 sunDir, in Matrix4x4 viewProj) => new(
        viewProj,
        camera.Transform.Position,
        Vec3.Normalize(sunDir),
        sun is null ? new Rgba(0.9f, 0.9f, 0.85f) : sun.Color * sun.Intensity,
        settings?.Ambient ?? new Rgba(0.5f, 0.55f, 0.65f),
        settings?.GroundAmbient ?? new Rgba(0.36f, 0.33f, 0.3f),
        settings?.FogColor ?? settings?.SkyHorizon ?? camera.Background,
        new Vec2(settings?.FogStart ?? 0, settings?.FogEnd ?? 0),
        settings?.ShadowStrength ?? 0.6f);
}
