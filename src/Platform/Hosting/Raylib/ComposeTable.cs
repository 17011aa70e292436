using System.Runtime.InteropServices;

namespace Arcstar.Platform.Hosting.Raylib;

/// <summary>
/// As the window opens, GLFW opens an X input method, and Xlib then reads and parses the locale's whole compose table
/// (half a megabyte of text for UTF-8 locales, 30-45 ms of the window's opening). The table only turns key sequences into typed characters,
/// and the game reads no typed text, so unless the player names a compose file of their own, Xlib is given an empty one.
/// </summary>
internal static partial class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";
    public const string Empty = "/dev/null";

    /// <summary>Sets <see cref="Variable"/> to <see cref="Empty"/> unless it is set; on Linux only, the one place raylib uses X.</summary>
    public static void SkipUnlessChosen()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Xlib reads the C library's environment, which Environment.SetEnvironmentVariable leaves alone on Unix; an
        // overwrite of 0 keeps the player's own choice.
        _ = SetEnv(Variable, Empty, overwrite: 0);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
