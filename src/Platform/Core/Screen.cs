namespace Arcstar.Platform.Core;

/// <summary>The size of the window (or of the headless frame) in pixels.</summary>
public sealed class Screen
{
    public int Width { get; internal set; } = 540;

    public int Height { get; internal set; } = 960;

    public Vec2 Size => new(Width, Height);

    public float Aspect => Height == 0 ? 1 : (float)Width / Height;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public Vec2 ViewportToScreen(Vec2 viewport) => viewport * Size;

    public Vec2 ScreenToViewport(Vec2 screen) => screen / Size;
}
