namespace Arcstar.Platform.Rendering.Raylib;

/// <summary>
/// What a frame's 3D passes share: the clear colour, the light and fog, the sky, the shadow map's set-up, and the
/// height of the banner's strip under the game's area.
/// </summary>
internal readonly record struct RecordedView(
    Rgba Clear, bool HasCamera, LitFrame Lit, Rgba SkyTop, Rgba SkyHorizon, Rgba SkyBottom, Rgba SunColor,
    bool Shadows, int ShadowMapSize, Matrix4x4 LightViewProj, float ShadowTexel, bool PostAntiAliasing, int Bottom);
