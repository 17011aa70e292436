using System.Runtime;

namespace Arcstar.Platform.Core;

/// <summary>
/// The runtime's own record of the methods a run compiles, kept in a folder of the player's: the next launch compiles
/// them again on background threads from its first moment, generic code over our types included (which
/// <see cref="CodeWarmUp"/> cannot know of), so what a level's first frames need is ready before they run. The record
/// is written when the process ends and checked by the runtime against the assemblies it was made with; a stale or
/// damaged one is passed over, so the worst it can do is help nothing.
/// </summary>
public static class CompileProfile
{
    public const string FileName = "startup.jitprofile";

    private static readonly Lock Gate = new();
    private static string? _folder;
    private static string? _problem;

    /// <summary>
    /// Plays back the record in <paramref name="folder"/>, if there is one, and records this run's over it; once per
    /// process, as early as it can be (later calls change nothing and report on the first). Returns the size of the
    /// record played back, or 0 when there was none yet; <paramref name="problem"/> says why there is no profile at
    /// all, for the log, which may not exist yet. The run only loses the head start.
    /// </summary>
    public static long Start(string folder, out string? problem)
    {
        lock (Gate)
        {
            if (_folder is null)
            {
                _folder = folder;
                _problem = Begin(folder);
            }
            problem = _problem;
            return RecordSize(_folder);
        }
    }

    private static string? Begin(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"no compile profile: the folder '{folder}' cannot be made: {e.Message}";
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
        return null;
    }

    private static long RecordSize(string folder)
    {
        var file = new FileInfo(Path.Combine(folder, FileName));
        return file.Exists ? file.Length : 0;
    }
}
