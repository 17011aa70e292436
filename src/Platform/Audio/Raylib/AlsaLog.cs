using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Arcstar.Platform.Audio.Raylib;

/// <summary>
/// ALSA, which the sound library falls back to on Linux, prints every failed probe of a missing sound card on
/// standard error (some 35 lines). Its error handler is replaced so that those lines reach the engine's log at the
/// info level (shown with --verbose); our own one line says that the game runs without sound.
/// </summary>
internal static unsafe class AlsaLog
{
    private static Logger? s_log;
    private static bool s_installed;

    /// <summary>Routes ALSA's messages to <paramref name="log"/>; where there is no ALSA, nothing happens.</summary>
    public static void RouteTo(Logger log)
    {
        s_log = log;
        if (s_installed || !OperatingSystem.IsLinux()) return;
        if (RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.Arm64)) return;
        // The same library the sound back end loads later, so the handler set here is the one it uses.
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr library) ||
            !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out IntPtr setHandler))
            return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, nint, nint, nint, void>, int>)setHandler;
        s_installed = set(&Write) == 0;
    }

    // ALSA's handler is variadic: "file, line, function, error, format, ...". On Linux x64 and arm64 the first
    // integer and pointer arguments after the format travel exactly as further fixed ones would, so three of them
    // are taken here. Only the format's own conversions read them, and only that many; the rest stays as written.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(sbyte* file, int line, sbyte* function, int error, sbyte* format, nint a0, nint a1, nint a2)
    {
        try
        {
            string text = $"ALSA: {Text(file)}:{line} ({Text(function)}) {Format(Text(format), [a0, a1, a2])}";
            if (error != 0) text += $" (error {error})";
            s_log?.Write(LogLevel.Info, text);
        }
        catch (Exception)
        {
            // An exception must not unwind into native code; a line that cannot be logged is dropped.
        }
    }

    /// <summary>printf for the integer, character, string and pointer conversions ALSA uses; anything else ends the substitution.</summary>
    internal static string Format(string format, ReadOnlySpan<nint> args)
    {
        var text = new StringBuilder();
        int next = 0;
        for (int i = 0; i < format.Length; i++)
        {
            char c = format[i];
            if (c != '%' || i + 1 >= format.Length)
            {
                text.Append(c);
                continue;
            }
            if (format[i + 1] == '%')
            {
                text.Append('%');
                i++;
                continue;
            }
            int end = i + 1;
            while (end < format.Length && "-+ #0123456789.hlzjt".Contains(format[end], StringComparison.Ordinal)) end++;
            if (end >= format.Length || next >= args.Length || !"diuxXcsp".Contains(format[end], StringComparison.Ordinal))
            {
                text.Append(format, i, format.Length - i);
                break;
            }
            bool wide = format.AsSpan(i + 1, end - i - 1).Contains('l') || format.AsSpan(i + 1, end - i - 1).Contains('z');
            nint a = args[next++];
            text.Append(format[end] switch
            {
                'd' or 'i' => wide ? ((long)a).ToString(CultureInfo.InvariantCulture) : ((int)a).ToString(CultureInfo.InvariantCulture),
                'u' => wide ? ((ulong)a).ToString(CultureInfo.InvariantCulture) : ((uint)a).ToString(CultureInfo.InvariantCulture),
                'x' => wide ? ((ulong)a).ToString("x", CultureInfo.InvariantCulture) : ((uint)a).ToString("x", CultureInfo.InvariantCulture),
                'X' => wide ? ((ulong)a).ToString("X", CultureInfo.InvariantCulture) : ((uint)a).ToString("X", CultureInfo.InvariantCulture),
                'c' => ((char)(byte)a).ToString(),
                'p' => "0x" + ((ulong)a).ToString("x", CultureInfo.InvariantCulture),
                _ => a == 0 ? "(null)" : Text((sbyte*)a),
            });
            i = end;
        }
        return text.ToString();
    }

    private static string Text(sbyte* s) => s == null ? "" : Marshal.PtrToStringUTF8((IntPtr)s) ?? "";
}
