namespace Arcstar.Platform.UI;

/// <summary>
/// Scales a canvas with the window: its layout is made for <see cref="ReferenceResolution"/>, and the window is matched
/// by width (<see cref="MatchWidthOrHeight"/> 0), by height (1) or in between (a blend of the two on a log scale).
/// </summary>
public sealed class CanvasScaler : Component
{
    private float _match;

    public Vec2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 matches the width, 1 the height; values between blend them. Kept within 0 to 1.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Pixels per canvas unit for a window of <paramref name="screen"/> pixels.</summary>
    public float ScaleFactorFor(Vec2 screen)
    {
        Vec2 reference = new(Math.Max(1f, ReferenceResolution.X), Math.Max(1f, ReferenceResolution.Y));
        float logWidth = MathF.Log2(Math.Max(1f, screen.X) / reference.X);
        float logHeight = MathF.Log2(Math.Max(1f, screen.Y) / reference.Y);
        return MathF.Pow(2, logWidth + (logHeight - logWidth) * _match);
    }
}
