using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Arcstar.Platform.Hosting.Raylib;

/// <summary>
/// Sends raylib's own messages (which it would print on standard output) to the engine's log. They are chatter for
/// the player: its errors become warnings, everything else is logged at the info level that --verbose shows.
/// </summary>
internal static unsafe class RaylibLog
{
    private static Logger? s_log;

    /// <summary>Routes raylib's messages to <paramref name="log"/> from now on; call before the window or the audio device opens.</summary>
    public static void RouteTo(Logger log)
    {
        s_log = log;
        // Below the log's level raylib need not even format its lines.
        Raylib_cs.Raylib.SetTraceLogLevel(log.MinimumLevel <= LogLevel.Info ? TraceLogLevel.Info : TraceLogLevel.Error);
        Raylib_cs.Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text = Logging.GetLogMessage((IntPtr)format, (IntPtr)args).TrimEnd();
            s_log?.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Warning : LogLevel.Info, "raylib: " + text);
        }
        catch (Exception)
        {
            // An exception must not unwind into native code; a line that cannot be logged is dropped.
        }
    }
}
