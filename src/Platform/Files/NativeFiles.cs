using System.Runtime.InteropServices;

namespace Arcstar.Platform.Files;

/// <summary>
/// The two things .NET's file API cannot do on Linux: tell a regular file from a pipe or a device without opening it
/// (opening a pipe waits for a writer), and flush a directory so that a rename in it survives a power cut.
/// </summary>
internal static unsafe partial class NativeFiles
{
    private const int AtCurrentDirectory = -100;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    // statx's layout is the same on every Linux architecture, unlike stat's: stx_mode is the u16 at byte 28.
    private const int StatxModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;
    private const int NoSuchEntry = 2;
    private const int NotADirectory = 20;

    private static bool s_statxMissing;

    /// <summary>The kind of file at <paramref name="path"/> (links followed), or null where the system cannot say.</summary>
    public static FileKind? KindOf(string path)
    {
        if (!OperatingSystem.IsLinux() || s_statxMissing) return null;
        byte* buffer = stackalloc byte[StatxSize];
        int result;
        try
        {
            result = Statx(AtCurrentDirectory, path, 0, StatxType, buffer);
        }
        catch (EntryPointNotFoundException)
        {
            s_statxMissing = true;
            return null;
        }
        if (result != 0)
            return Marshal.GetLastPInvokeError() is NoSuchEntry or NotADirectory ? FileKind.Missing : null;
        int type = *(ushort*)(buffer + StatxModeOffset) & TypeMask;
        return type switch
        {
            RegularType => FileKind.Regular,
            DirectoryType => FileKind.Directory,
            _ => FileKind.Other,
        };
    }

    /// <summary>
    /// Flushes the directory's entries to disk. Best effort: a file system that cannot do it (or a system without
    /// the call) leaves the rename to its own schedule, as it would without this.
    /// </summary>
    public static void SyncDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        int fd = Open(directory, 0);
        if (fd < 0) return;
        _ = FileSync(fd);
        _ = Close(fd);
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int directoryFd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FileSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
