using Arcstar.Game;
using Arcstar.Platform.Files;
using Arcstar.Platform.Services;

namespace Arcstar.Commands;

/// <summary>
/// Checks of the paths a run writes to, made before the game starts so that a bad one is one clear line and
/// exit code 2 rather than warnings in the middle of play and progress that was never saved.
/// </summary>
public static class PathChecks
{
    /// <summary>The files the game keeps in its data directory.</summary>
    public static IReadOnlyList<string> DataFileNames { get; } =
    [
        BuildSettings.SaveFileName, BuildSettings.SaveFileName + SaveFile.PreviousSuffix, BuildSettings.SaveFileName + SaveFile.CheckSuffix,
        DesktopAnalytics.FileName, DesktopAppEvents.FileName, DirectoryLock.FileName,
    ];

    /// <summary>
    /// The full path of the data directory that --data-dir names (or the default one), created if missing and
    /// known to be writable, with none of the game's files in the way.
    /// </summary>
    public static string DataDirectory(string? given) =>
        GameFolder(given, DataFiles.DefaultDirectory(), LaunchOptions.DataDirOption, "the data directory", DataFileNames);

    /// <summary>The full path of the settings' directory that --config-dir names (or the default one), created if missing and writable.</summary>
    public static string ConfigDirectory(string? given) =>
        GameFolder(given, SettingsFile.DefaultDirectory(), LaunchOptions.ConfigDirOption, "the settings directory", [SettingsFile.FileName]);

    private static string GameFolder(string? given, string fallback, string option, string what, IReadOnlyList<string> fileNames)
    {
        if (given is not null && given.Trim().Length == 0)
            throw new UsageException($"{option} needs a directory (got an empty value)");
        string shown = given ?? fallback;
        string full = FullPath(shown, option);
        if (File.Exists(full))
            throw new UsageException($"{what} '{shown}' is a file; give {option} a directory");
        EnsureWritableFolder(full, $"{what} '{shown}'");
        foreach (string name in fileNames)
        {
            string path = Path.Combine(full, name);
            if (Directory.Exists(path))
                throw new UsageException($"'{path}' is a directory where the game keeps its file {name}; move it away or give another {option}");
        }
        return full;
    }

    /// <summary>Checks that the recorded script can be written at <paramref name="given"/>, and that it would not replace the script being played.</summary>
    public static void Record(string given, string? input)
    {
        const string option = "--record";
        if (given.Trim().Length == 0)
            throw new UsageException($"{option} needs a file name for the recorded script (got an empty value)");
        string full = FullPath(given, option);
        if (input is not null && string.Equals(full, FullPath(input, "--input"), StringComparison.Ordinal))
            throw new UsageException($"{option} '{given}' is the --input script itself; recording would replace it while it plays");
        WritableFile(full, given, option, "give a file name");
    }

    /// <summary>Checks that a PNG screenshot can be written at <paramref name="given"/>; its folder is created if missing.</summary>
    public static void Screenshot(string given)
    {
        const string option = "--screenshot";
        if (given.Trim().Length == 0)
            throw new UsageException($"{option} needs a file name ending in .png (got an empty value)");
        if (!string.Equals(Path.GetExtension(given), ".png", StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"{option} writes a PNG image: give a file name ending in .png (got '{given}')");
        WritableFile(FullPath(given, option), given, option, "give a file name ending in .png");
    }

    /// <summary>A file can be made at <paramref name="full"/>: it is no directory, and its folder exists (or is made) and takes files.</summary>
    private static void WritableFile(string full, string given, string option, string advice)
    {
        if (Directory.Exists(full))
            throw new UsageException($"{option} '{given}' is a directory; {advice}");
        string folder = Path.GetDirectoryName(full)!;
        if (File.Exists(folder))
            throw new UsageException($"{option} '{given}': its folder '{folder}' is a file");
        EnsureWritableFolder(folder, $"the folder of {option} '{given}'");
    }

    /// <summary>Checks that an input script names a readable file (its content is checked when it is parsed).</summary>
    public static void InputScript(string given)
    {
        const string option = "--input";
        if (given.Trim().Length == 0)
            throw new UsageException($"{option} needs a script file (got an empty value)");
        string full = FullPath(given, option);
        if (Directory.Exists(full))
            throw new UsageException($"input script '{given}' is a directory, not a file");
        if (!File.Exists(full))
            throw new UsageException($"input script '{given}' does not exist");
    }

    /// <summary>The full path of a folder a tool writes its files to, created if missing and known to be writable.</summary>
    public static string OutputFolder(string given, string option)
    {
        if (given.Trim().Length == 0)
            throw new UsageException($"{option} needs a folder (got an empty value)");
        string full = FullPath(given, option);
        if (File.Exists(full))
            throw new UsageException($"{option} '{given}' is a file; give a folder");
        EnsureWritableFolder(full, $"the folder of {option} '{given}'");
        return full;
    }

    private static string FullPath(string given, string option)
    {
        try
        {
            return Path.GetFullPath(given);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"{option} '{given}' is not a usable path ({e.Message})");
        }
    }

    /// <summary>Creates the folder if needed and proves that a file can be made in it.</summary>
    private static void EnsureWritableFolder(string full, string what)
    {
        for (string? above = Path.GetDirectoryName(full); above is not null; above = Path.GetDirectoryName(above))
        {
            if (File.Exists(above))
                throw new UsageException($"{what} cannot be created: '{above}' is a file");
        }
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{what} cannot be created: {e.Message}");
        }
        string probe = Path.Combine(full, ".arcstar-write-check-" + Path.GetRandomFileName());
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{what} cannot be written to: {e.Message}");
        }
    }
}
