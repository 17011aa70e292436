namespace Arcstar.Platform.Core;

/// <summary>
/// The game's area in pixels: the window (or the headless frame) less the strip that the platform keeps at its
/// bottom for an advert banner. Everything the game lays out, draws and points at lives in this area, so a banner
/// never hides part of the play; the window's own size is kept apart.
/// </summary>
public sealed class Screen
{
    /// <summary>Width of the game's area, which is the window's width.</summary>
    public int Width => WindowWidth;

    /// <summary>Height of the game's area: the window's height less <see cref="BottomInset"/>.</summary>
    public int Height => Math.Max(1, WindowHeight - BottomInset);

    public int WindowWidth { get; private set; } = 540;

    public int WindowHeight { get; private set; } = 960;

    /// <summary>Window pixels at the bottom kept for the banner, below the game's area.</summary>
    public int BottomInset { get; private set; }

    public Vec2 Size => new(Width, Height);

    public float Aspect => Height == 0 ? 1 : (float)Width / Height;

    /// <summary>The window's size; the game's area follows it.</summary>
    public void Resize(int width, int height)
    {
        WindowWidth = Math.Max(1, width);
        WindowHeight = Math.Max(1, height);
    }

    /// <summary>Keeps <paramref name="pixels"/> at the bottom of the window (0 gives the whole window back to the game).</summary>
    public void SetBottomInset(int pixels) => BottomInset = Math.Max(0, pixels);

    public Vec2 ViewportToScreen(Vec2 viewport) => viewport * Size;

    public Vec2 ScreenToViewport(Vec2 screen) => screen / Size;
}
