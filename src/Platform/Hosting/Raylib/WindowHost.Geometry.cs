using Raylib_cs;

namespace Arcstar.Platform.Hosting.Raylib;

/// <summary>Where the window opens, full screen and back, and the frame rate it aims for.</summary>
public static partial class WindowHost
{
    // How much of a remembered window must still lie on a monitor for it to open there: enough to grab its title bar.
    private const int VisibleMargin = 48;

    /// <summary>Moves the window, still hidden, to where it is asked to open, so that it shows there.</summary>
    private static void PlaceWindow(WindowOptions options)
    {
        if (options.Position is { } p && OnAMonitor(p.X, p.Y, options.Width))
            Raylib_cs.Raylib.SetWindowPosition(p.X, p.Y);
    }

    private static void OpenAt(WindowControl control, WindowOptions options)
    {
        control.HasWindow = true;
        control.WindowedBounds = CurrentBounds();
        control.Fullscreen = options.Fullscreen;
        if (options.Fullscreen) Raylib_cs.Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Carries out a change of full screen the game asked for, and remembers where the window stands out of it.</summary>
    private static void FollowWindow(WindowControl control)
    {
        bool full = Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (control.Fullscreen != full)
        {
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
            full = control.Fullscreen;
        }
        if (!full && !Raylib_cs.Raylib.IsWindowState(ConfigFlags.MinimizedWindow))
            control.WindowedBounds = CurrentBounds();
    }

    private static WindowBounds CurrentBounds()
    {
        Vector2 at = Raylib_cs.Raylib.GetWindowPosition();
        return new WindowBounds((int)at.X, (int)at.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
    }

    /// <summary>Whether a window at (x, y) would show its top edge on one of the monitors connected now.</summary>
    private static bool OnAMonitor(int x, int y, int width)
    {
        int count = Raylib_cs.Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            Vector2 m = Raylib_cs.Raylib.GetMonitorPosition(i);
            int mw = Raylib_cs.Raylib.GetMonitorWidth(i), mh = Raylib_cs.Raylib.GetMonitorHeight(i);
            bool across = x + width - VisibleMargin > m.X && x + VisibleMargin < m.X + mw;
            bool down = y >= m.Y && y + VisibleMargin < m.Y + mh;
            if (across && down) return true;
        }
        return false;
    }

    private static int FrameRateOf(WindowControl control, WindowOptions options)
    {
        if (options.FixedFrameTime is { } step) return (int)MathF.Round(1f / step);
        return options.Uncapped ? 0 : control.FrameRate;
    }
}
