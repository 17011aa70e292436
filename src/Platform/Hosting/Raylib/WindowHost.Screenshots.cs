using System.Globalization;
using Raylib_cs;

namespace Arcstar.Platform.Hosting.Raylib;

/// <summary>The player's screenshots: F12 saves the frame as a PNG file in the data directory.</summary>
public static partial class WindowHost
{
    /// <summary>Saves the frame drawn so far as "screenshot-DATE-TIME.png" in the data directory, and logs where.</summary>
    private static void SaveScreenshot(Engine engine)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            string file = FreeScreenshotName(engine);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            if (Raylib_cs.Raylib.ExportImage(image, file)) engine.Log.Info($"screenshot saved to {file}");
            else engine.Log.Warn($"the screenshot could not be written to {file}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            engine.Log.Warn($"the screenshot could not be saved in {engine.Files.Directory}: {e.Message}");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>A name by the time of day, with a number after it when that second already has a screenshot.</summary>
    private static string FreeScreenshotName(Engine engine)
    {
        string stamp = new DateTime(engine.Time.UtcNowTicks, DateTimeKind.Utc).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string name = $"screenshot-{stamp}.png";
        for (int n = 2; engine.Files.Exists(name); n++)
            name = $"screenshot-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}.png";
        return engine.Files.PathOf(name);
    }
}
