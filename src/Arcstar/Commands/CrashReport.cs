using System.Globalization;
using System.Text;
using Arcstar.Platform.Files;
using Arcstar.Platform.Timing;

namespace Arcstar.Commands;

/// <summary>
/// An internal fault's report: a file "crash-UTCTIME.txt" in the data directory with the command line and the full
/// exception, and one line for the terminal that says where it is. Only when no file can be written does the
/// report go to the terminal.
/// </summary>
public static class CrashReport
{
    /// <summary>Writes the report and returns the line to show.</summary>
    public static string Report(Exception fault, string[] args)
    {
        string summary = $"arcstar: internal error ({fault.GetType().Name}: {Cli.Printable(fault.Message)})";
        long now = new SystemClock().UtcNowTicks;
        string text = Text(fault, args, now);
        string? written = TryWrite(DirectoryFor(args), text, now) ?? TryWrite(Path.GetTempPath(), text, now);
        return written is not null
            ? $"{summary}; the report is in {written}"
            : $"{summary}; no report file could be written, so here it is:\n{text}";
    }

    /// <summary>The data directory that <paramref name="args"/> name with --data-dir, or the default one.</summary>
    public static string DirectoryFor(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == LaunchOptions.DataDirOption && i + 1 < args.Count) return args[i + 1];
            if (args[i].StartsWith(LaunchOptions.DataDirOption + "=", StringComparison.Ordinal) ||
                args[i].StartsWith(LaunchOptions.DataDirOption + ":", StringComparison.Ordinal))
                return args[i][(LaunchOptions.DataDirOption.Length + 1)..];
        }
        return DataFiles.DefaultDirectory();
    }

    private static string Text(Exception fault, string[] args, long utcTicks)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"Arcstar crashed at {new DateTime(utcTicks, DateTimeKind.Utc):yyyy-MM-dd HH:mm:ss} UTC");
        text.AppendLine(CultureInfo.InvariantCulture, $"command line: arcstar {string.Join(' ', args.Select(Quoted))}");
        text.AppendLine(CultureInfo.InvariantCulture, $"runtime: {Environment.Version} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
        text.AppendLine();
        text.AppendLine(fault.ToString());
        return text.ToString();
    }

    private static string Quoted(string arg) => arg.Length > 0 && !arg.Any(c => char.IsWhiteSpace(c) || c is '\'' or '"') ? arg : $"'{arg.Replace("'", "'\\''", StringComparison.Ordinal)}'";

    private static string? TryWrite(string directory, string text, long utcTicks)
    {
        try
        {
            string full = Path.GetFullPath(directory);
            Directory.CreateDirectory(full);
            string stamp = new DateTime(utcTicks, DateTimeKind.Utc).ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            for (int n = 1; n < 100; n++)
            {
                string file = Path.Combine(full, n == 1 ? $"crash-{stamp}.txt" : $"crash-{stamp}-{n}.txt");
                try
                {
                    using var stream = new FileStream(file, FileMode.CreateNew, FileAccess.Write);
                    stream.Write(Encoding.UTF8.GetBytes(text));
                    return file;
                }
                catch (IOException) when (File.Exists(file))
                {
                    // Another crash in the same second: take the next name.
                }
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
