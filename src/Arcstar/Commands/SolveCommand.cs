/*
 * Plays the stages of the chosen levels over a sweep of pointer positions and release times, and
 * reports which of them can be won. Build gathers the options into SolveSettings and calls Run
 * unless ServerCollectorLaunch has already supplied an exit code. Run settles the content folder,
 * the levels and the scripts folder before any play, hands the work to SolveRun, and then writes
 * the stages, the winning scripts and the JSON line. CatalogueLevels supplies the default levels
 * here and the soak's levels as well, so a change to its filter affects both commands.
 */
using System.CommandLine;
using System.Globalization;
using Arcstar.Game;
using Arcstar.Platform.Content;
using Arcstar.Solver;

namespace Arcstar.Commands;

/// <summary>
/// "arcstar solve [LEVEL…]": plays every stage of the levels headless over a sweep of aims and reports the share
/// that wins, with the first winning throw as an input script; ends with one line of JSON.
/// </summary>
public static class SolveCommand
{
    public static Command Build(TextWriter output, TextWriter error)
    {
        var solve = new Command("solve", "Play every stage of the levels over a sweep of aims, in parallel, and report the share of aims that win; exit code 3 when a stage is unsolved");
        var levels = new Argument<string[]>("LEVEL") { Description = "Levels by scene name (level_4(b)) or number (4); by default every level of the catalogue that exists", Arity = ArgumentArity.ZeroOrMore };
        var seed = OptionValues.Seed("--seed", "Seed of every play (default 1): the same seed gives the same report");
        var aims = OptionValues.Count("--aims", "Pointer positions across the aiming range", AimSweep.DefaultPositions, 2, 1000);
        var releases = OptionValues.Count("--release-times", $"Release times, {AimSweep.ReleaseStep.ToString(CultureInfo.InvariantCulture)} s apart, on stages where something moves", AimSweep.DefaultReleaseTimes, 1, 20);
        var workers = OptionValues.Count("--workers", "Plays at once (by default one a core)", Environment.ProcessorCount, 1, 1024);
        var content = new Option<string>("--content") { Description = "Solve the levels of this content folder (default: the game's own)", HelpName = "DIR" };
        var scripts = new Option<string>("--scripts") { Description = "Write each stage's first winning script to this folder, as a file --input replays", HelpName = "DIR" };
        solve.Arguments.Add(levels);
        foreach (Option o in new Option[] { seed, aims, releases, workers, scripts, content }) solve.Options.Add(o);
        // A result other than null from ServerCollectorLaunch becomes the exit code, and Run is
        // not called in this process. Only null lets the solve go on here.
        solve.SetAction(parse => ServerCollectorLaunch.Run(parse.GetValue(workers)) ?? Run(
            parse.GetValue(levels) ?? [],
            new SolveSettings
            {
                Seed = parse.GetValue(seed) ?? 1,
                Aims = parse.GetValue(aims),
                ReleaseTimes = parse.GetValue(releases),
                Workers = parse.GetValue(workers),
                ScriptsFolder = parse.GetValue(scripts),
                ContentRoot = parse.GetValue(content) is { } dir ? Path.GetFullPath(dir) : SolveSettings.GameContent,
            },
            output,
            error));
        return solve;
    }

    public static int Run(IReadOnlyList<string> names, SolveSettings settings, TextWriter output, TextWriter error)
    {
        string root = settings.ContentRoot;
        if (!Directory.Exists(root))
            throw new UsageException(root == SolveSettings.GameContent
                ? $"the content folder '{root}' is missing; build the game with dotnet build first"
                : $"the content folder '{root}' given to --content does not exist");
        var store = new ContentStore(root, new ComponentRegistry());
        // The list is built at once, so an unknown name throws before any play starts. Repeated
        // names are kept: "4 4" passes the same level twice.
        IReadOnlyList<string> levels = names.Count == 0 ? CatalogueLevels(store) : [.. names.Select(n => Level(store, n))];
        // Reached only when no names were given, since each given name either resolves to a scene
        // or throws.
        if (levels.Count == 0)
            throw new UsageException("the catalogue has no level that exists yet; name one to solve");
        // Checked before the solve, so that an unusable folder is refused at once and not after
        // all the plays are done.
        string? scriptsFolder = settings.ScriptsFolder is { } dir ? PathChecks.OutputFolder(dir, "--scripts") : null;

        // Progress goes to the error writer, which leaves the output to the report and its closing
        // JSON line.
        using var progress = new SolveProgress(error);
        var run = new SolveRun(root, settings.Seed, new AimSweep(settings.Aims, settings.ReleaseTimes), settings.Workers)
        {
            Progress = progress.Report,
        };
        SolveReport report = run.Run(levels);
        // Clears the bar before the report is written; the later Dispose calls Finish again, which
        // then has nothing to clear.
        progress.Finish();

        report.WriteStages(output);
        // Only solved stages have a winning throw to write. The seed goes into the script along
        // with the result, as the throw was found under that seed.
        if (scriptsFolder is not null)
            foreach (StageResult s in report.Stages.Where(s => s.Solved))
                File.WriteAllText(Path.Combine(scriptsFolder, SolveReport.ScriptFileName(s.Stage)), SolveReport.ScriptFile(s, settings.Seed));
        // The invariant culture keeps the decimal point the same on every machine. The worker
        // count and the collector's kind are printed because the speed beside them depends on
        // both.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{report.Stages.Count} stages of {report.Levels.Count} levels in {report.Seconds:0.0} s: {report.StagesPerSecond:0.00} stages per second, {report.Stages.Sum(s => s.Plays)} plays on {settings.Workers} workers, {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} collector"));
        output.WriteLine(report.SummaryJson());
        // One unsolved stage is enough for the failure code, even when all the others were won.
        return report.Unsolved.Count == 0 ? 0 : Cli.RunFailed;
    }

    /// <summary>The catalogue's levels 1 to 48 that have a scene file, in order.</summary>
    public static IReadOnlyList<string> CatalogueLevels(ContentStore store) =>
        [.. Enumerable.Range(1, BuildSettings.MaxLevel).Select(BuildSettings.SceneOfLevel)
            .Where(n => store.Catalogue.IndexOf(n) >= 0 && store.SceneExists(n))];

    /// <summary>A level named by its scene or its number; a missing one is refused by name.</summary>
    internal static string Level(ContentStore store, string name)
    {
        // Only plain digits within the level range count as a number, so "4" becomes the scene of
        // level 4. Text such as "+4", "0" or a number too large for an int is tried as a scene
        // name instead.
        string scene = int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= BuildSettings.MaxLevel
            ? BuildSettings.SceneOfLevel(n)
            : name;
        // IsScene also turns down the catalogue's own file, which sits in the scenes folder but is
        // not a scene.
        if (SceneList.IsScene(store, scene)) return scene;
        if (store.Catalogue.IndexOf(scene) >= 0)
            throw new UsageException($"the level '{scene}' is in the catalogue but has no scene file yet");
        // The message shows what the user typed, passed through Printable, rather than the scene
        // name derived from it.
        throw new UsageException($"unknown level '{Cli.Printable(name)}' (arcstar --list-scenes lists the scenes)");
    }
}
