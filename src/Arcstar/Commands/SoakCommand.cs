/*
 * Runs many plays on parallel workers through SoakRun and turns its report into text, a JSON line
 * and an exit code. Run checks the content folder, the levels and the data folder before the first
 * play, then passes SoakRun callbacks for progress and for failed plays. For a failed play,
 * KeepForReplay stores the files and the input script, and Describe yields the problems and a
 * command that points at that stored folder. The players' folders and the replay folders share one
 * root, which is deleted only if it is temporary and the run was clean.
 */
using System.CommandLine;
using System.Globalization;
using Arcstar.Platform.Content;
using Arcstar.Soak;

namespace Arcstar.Commands;

/// <summary>
/// "arcstar soak --plays N": plays level after level headless with random aims and random answers to every screen,
/// carrying the progress from play to play, and checks after each play that the save loads as it is and that its
/// coins are what the event logs account for. Ends with one line of JSON; exit code 3 when anything went wrong.
/// </summary>
public static class SoakCommand
{
    /// <summary>
    /// Bounds the --plays option in Build; Run itself does not check the number it is given.
    /// </summary>
    public const int MaxPlays = 10_000_000;

    public static Command Build(TextWriter output, TextWriter error)
    {
        var soak = new Command("soak", "Play many levels headless with random aims and screen choices, carrying the progress, and check the save and the coins after each play; exit code 3 when a behaviour failed or anything did not add up");
        var plays = OptionValues.Count("--plays", "How many levels to play", null, 1, MaxPlays);
        var seed = OptionValues.Seed("--seed", "Seed of the run (default 1): the same seed and --workers play the same plays");
        var workers = OptionValues.Count("--workers", "Players at once, each with a data directory of its own", 1, 1, 256);
        var folder = new Option<string>("--data-dir")
        {
            Description = "An empty or new folder for the players' data directories (default: a temporary folder, removed when all went well)",
            HelpName = "DIR",
        };
        var content = new Option<string>("--content") { Description = "Play the levels of this content folder (default: the game's own)", HelpName = "DIR" };
        foreach (Option o in new Option[] { plays, seed, workers, folder, content }) soak.Options.Add(o);
        // The content path is made absolute here, while an absent option gives GameContent itself,
        // the value Run compares with to choose its message.
        soak.SetAction(parse => Run(
            parse.GetValue(plays),
            parse.GetValue(seed) ?? 1,
            parse.GetValue(workers),
            parse.GetValue(folder),
            parse.GetValue(content) is { } dir ? Path.GetFullPath(dir) : SolveSettings.GameContent,
            output,
            error));
        return soak;
    }

    public static int Run(int plays, ulong seed, int workers, string? folder, string contentRoot, TextWriter output, TextWriter error)
    {
        if (!Directory.Exists(contentRoot))
            throw new UsageException(contentRoot == SolveSettings.GameContent
                ? $"the content folder '{contentRoot}' is missing; build the game with dotnet build first"
                : $"the content folder '{contentRoot}' given to --content does not exist");
        IReadOnlyList<string> levels = SolveCommand.CatalogueLevels(new ContentStore(contentRoot, new ComponentRegistry()));
        if (levels.Count == 0)
            throw new UsageException("the catalogue has no level that exists yet; there is nothing to play");
        // Without --data-dir the root gets a fresh unique name, so two soaks at once do not share
        // players' files.
        bool temporary = folder is null;
        string root = temporary ? Path.Combine(Path.GetTempPath(), "arcstar-soak-" + Guid.CreateVersion7().ToString("N")) : PathChecks.OutputFolder(folder!, "--data-dir");
        if (!temporary && Directory.EnumerateFileSystemEntries(root).Any())
            throw new UsageException($"--data-dir '{folder}' is not empty; a soak starts from new players, so give an empty or new folder");

        // Held while all the lines of one failed play are written, so that two plays failing
        // together do not mix their lines.
        var lines = new Lock();
        using var progress = new SolveProgress(error, "soaking");
        var run = new SoakRun(contentRoot, root, seed, workers)
        {
            Progress = progress.Report,
            WarmUpLevels = levels,
            Failed = play =>
            {
                // Done outside the lock, as the folder is named by the play's number; the files
                // are in place before the command that needs them is printed.
                string replay = KeepForReplay(root, play);
                lock (lines)
                {
                    // Clears the bar before text is written; the next progress report can draw it
                    // again.
                    progress.Finish();
                    foreach (string line in Describe(play, replay)) output.WriteLine(line);
                }
            },
        };
        SoakReport report = run.Run(plays);
        progress.Finish();

        report.WriteSummary(output);
        bool clean = report.Errors == 0 && report.Inconsistencies == 0;
        // A failed run keeps even a temporary folder, because the printed replay commands refer to
        // files inside it. A folder the user named is kept in either case.
        if (temporary && clean) Directory.Delete(root, recursive: true);
        else output.WriteLine($"the players' data directories are in '{root}'");
        output.WriteLine(report.SummaryJson());
        return clean ? 0 : Cli.RunFailed;
    }

    /// <summary>A play that went wrong, its problems, and the command that replays it.</summary>
    private static IEnumerable<string> Describe(PlayRecord play, string replayFolder)
    {
        // The same head starts each problem line, so a line still names its play when read alone.
        string head = string.Create(CultureInfo.InvariantCulture,
            $"play {play.Number} (seed {play.Seed}, {play.Scene}, adverts {AdsName(play)}, {play.Seconds:0.0} s)");
        if (play.BehaviourErrors > 0)
            yield return $"{head}: {play.BehaviourErrors} behaviour {(play.BehaviourErrors == 1 ? "error" : "errors")}, the first: {play.FirstError}";
        foreach (string problem in play.Problems) yield return $"{head}: {problem}";
        // Rounds up to a whole millisecond so that the replay is not cut off before the play's
        // end: 12.3401 s becomes 12341 ms and prints as 12.341. A play of zero length gets 0.001.
        string seconds = Math.Max(0.001, Math.Ceiling(play.Seconds * 1000) / 1000).ToString("0.###", CultureInfo.InvariantCulture);
        // The scene is quoted because names such as level_4(b) contain parentheses, which a shell
        // would otherwise interpret.
        yield return $"  replay: arcstar --headless --scene \"{play.Scene}\" --seed {play.Seed} --ads {AdsName(play)} --data-dir \"{replayFolder}\" --input \"{Path.Combine(replayFolder, ReplayScript)}\" --max-seconds {seconds}";
    }

    /// <summary>
    /// Shared by KeepForReplay, which writes the script, and Describe, which names it in the
    /// command.
    /// </summary>
    private const string ReplayScript = "input.txt";

    /// <summary>The save as the play found it and the player's script, in a folder of their own beside the players'.</summary>
    private static string KeepForReplay(string root, PlayRecord play)
    {
        string dir = Path.Combine(root, "replay-" + play.Number.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        // With no files recorded the loop does nothing, and the folder holds only the script.
        foreach ((string name, byte[] bytes) in play.FilesBefore ?? new Dictionary<string, byte[]>())
            File.WriteAllBytes(Path.Combine(dir, name), bytes);
        // A missing script is written as an empty file, so the path given to --input exists.
        File.WriteAllText(Path.Combine(dir, ReplayScript), play.Script ?? "");
        return dir;
    }

    /// <summary>
    /// First throws when nothing matches, so a mode that plays can use must have an entry in
    /// AdModes.
    /// </summary>
    private static string AdsName(PlayRecord play) => OptionValues.AdModes.First(m => m.Mode == play.Ads).Name;
}
