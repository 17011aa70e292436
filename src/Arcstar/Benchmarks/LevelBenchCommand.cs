using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Arcstar.Bench;
using Arcstar.Bench.Level;
using Arcstar.Bench.Startup;
using Arcstar.Commands;
using Arcstar.Platform.Content;
using Arcstar.Platform.Hosting;
using Arcstar.Platform.Hosting.Raylib;
using Arcstar.Solver;

namespace Arcstar.Benchmarks;

/// <summary>
/// "arcstar bench level [NAME] [--input FILE] [--headless]": picks the level (by default the heaviest), finds its
/// winning throws with the solver (or takes a script), then plays it in a fresh process of the game, so that the
/// figures of the play (memory, the warm-up of the first seconds) are not those of the solver or of the choosing.
/// </summary>
internal static class LevelBenchCommand
{
    private const string MeasureOption = "--measure";
    private const string ThrowsOption = "--throws";

    /// <summary>A scripted play goes on this long after the script's last command.</summary>
    private const double ScriptTailSeconds = 5;

    public static Command Build(TextWriter output, TextWriter error)
    {
        var level = new Command("level",
            "Play a level (by default the heaviest of the catalogue, with the solver's winning throws) in a 540x960 window with the frame rate uncapped, " +
            "and report frame times, scene switches, peak memory and allocations, against the same frames drawn by a bare raylib loop");
        var name = new Argument<string?>("NAME") { Description = "The level's scene name or number (default: the heaviest level)", Arity = ArgumentArity.ZeroOrOne };
        var input = new Option<string>("--input") { Description = "Play this input script instead of the solver's throws", HelpName = "FILE" };
        var headless = new Option<bool>("--headless") { Description = "Play headless at the fixed frame time, as fast as it goes, and report the speed over real time" };
        var passes = new Option<bool>("--pass-times") { Description = "Also time the bare replay's passes one by one, each waited for (slower; with LP_NUM_THREADS=0 the software driver's work per pass)" };
        var measure = new Option<bool>(MeasureOption) { Hidden = true };
        var throws = new Option<string>(ThrowsOption) { Hidden = true };
        level.Arguments.Add(name);
        foreach (Option o in new Option[] { input, headless, passes, measure, throws }) level.Options.Add(o);
        level.SetAction(parse =>
        {
            string? scene = parse.GetValue(name);
            string? script = parse.GetValue(input);
            bool noWindow = parse.GetValue(headless);
            bool passTimes = parse.GetValue(passes);
            return parse.GetValue(measure)
                ? Measure(scene ?? throw new UsageException("the measured play needs its level"), script, parse.GetValue(throws), noWindow, passTimes, output, error)
                : Launch(scene, script, noWindow, passTimes, output, error);
        });
        return level;
    }

    /// <summary>Chooses the level and its throws, then starts the measured play in a process of its own.</summary>
    private static int Launch(string? name, string? script, bool headless, bool passTimes, TextWriter output, TextWriter error)
    {
        string root = SolveSettings.GameContent;
        if (!Directory.Exists(root))
            throw new UsageException($"the content folder '{root}' is missing; build the game with dotnet build first");
        if (!headless && !WindowHost.DisplayAvailable)
        {
            error.WriteLine("bench level: no display to open a window on (run under xvfb-run, or use --headless)");
            return Cli.RunFailed;
        }
        if (script is not null) PathChecks.InputScript(script);
        var store = new ContentStore(root, new ComponentRegistry());
        string level;
        if (name is not null)
        {
            level = SolveCommand.Level(store, name);
        }
        else
        {
            HeaviestLevel.Weight w = HeaviestLevel.Pick(root, SolveCommand.CatalogueLevels(store));
            level = w.Level;
            output.WriteLine($"heaviest level: {level}, whose stage {w.Stage} holds {w.Renderers} renderers and {w.Bodies} rigid bodies");
        }

        var args = new List<string> { "bench", "level", level, MeasureOption };
        if (headless) args.Add("--headless");
        if (passTimes) args.Add("--pass-times");
        if (script is not null)
        {
            args.AddRange(["--input", Path.GetFullPath(script)]);
        }
        else
        {
            IReadOnlyList<Throw> throws = SolveThrows(root, level, output, error);
            if (throws.Count == 0) return Cli.RunFailed;
            args.AddRange([ThrowsOption, ThrowList.Format(throws)]);
        }
        return RunChild(args, output, error);
    }

    /// <summary>The winning throws of every stage in order, or none (and why, on <paramref name="error"/>) when a stage has none.</summary>
    private static IReadOnlyList<Throw> SolveThrows(string root, string level, TextWriter output, TextWriter error)
    {
        var run = new SolveRun(root, seed: 1, new AimSweep(), Environment.ProcessorCount);
        SolveReport report = run.Run([level]);
        foreach ((string broken, string problem) in report.BrokenLevels)
            error.WriteLine($"bench level: {broken} cannot be played: {problem}");
        if (report.BrokenLevels.Count > 0) return [];
        if (report.Stages.FirstOrDefault(s => !s.Solved) is { } unsolved)
        {
            error.WriteLine($"bench level: {unsolved.Stage} has no winning throw, so the level cannot be played through; give a script with --input");
            return [];
        }
        long started = BenchClock.Now;
        if (run.PlayThrough(report, out string? why) is not { } throws)
        {
            error.WriteLine($"bench level: {why}, so the level cannot be played through; give a script with --input");
            return [];
        }
        throws = BonusThrowsUsed(report, throws);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"winning throws of {level}: {throws.Count}, from the solver ({report.Seconds:0.0} s) and tried through the level ({BenchClock.Milliseconds(started, BenchClock.Now) / 1000:0.0} s)"));
        return throws;
    }

    /// <summary>
    /// A bonus level is won once every throw it gives is spent, though fewer may kill every enemy: the last winning
    /// throw is thrown again until none is left.
    /// </summary>
    private static IReadOnlyList<Throw> BonusThrowsUsed(SolveReport report, IReadOnlyList<Throw> throws)
    {
        if (throws.Count == 0 || report.Stages is not [{ Stage: { Kind: StageKind.Bonus } bonus }] || throws.Count >= bonus.MaxThrows)
            return throws;
        return [.. throws, .. Enumerable.Repeat(throws[^1], bonus.MaxThrows - throws.Count)];
    }

    private static int RunChild(List<string> gameArgs, TextWriter output, TextWriter error)
    {
        if (SelfLaunch.Current() is not { } command)
        {
            error.WriteLine("bench level: this process has no program path to start the game again from");
            return Cli.RunFailed;
        }
        var psi = new ProcessStartInfo(command.Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in command.Arguments.Concat(gameArgs)) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start '{command.Program}'");
        p.OutputDataReceived += (_, e) => { if (e.Data is { } line) lock (output) output.WriteLine(line); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is { } line) lock (error) error.WriteLine(line); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>Where windowed runs of the benchmark keep their compile profile from one run to the next.</summary>
    private static string ProfileFolder => Path.Combine(Path.GetTempPath(), "arcstar-bench-level-profile");

    /// <summary>The measured play, in the process the launcher started.</summary>
    private static int Measure(string level, string? scriptFile, string? throwList, bool headless, bool passTimes, TextWriter output, TextWriter error)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "arcstar-bench-level-" + Guid.CreateVersion7().ToString("N"));
        var options = new LaunchOptions { Scene = level, Headless = headless, DataDir = dataDir, Seed = 1 };
        options.Validate();
        // As the game in a window: the compile profile outlives the run's own data, so that the next run plays it back.
        long? profile = null;
        string? noProfile = null;
        if (!headless) profile = CompileProfile.Start(ProfileFolder, out noProfile);
        try
        {
            using var engine = new Engine(options.ToEngineOptions(error));
            if (noProfile is not null) engine.Log.Warn(noProfile);
            SceneList.CheckStartable(engine.Content, level);
            LevelPlay play;
            Func<bool> won;
            if (scriptFile is not null)
            {
                InputScript script = InputScript.Load(scriptFile);
                play = new LevelPlay
                {
                    Engine = engine,
                    Level = level,
                    Input = new ScriptInputSource(script),
                    Finished = () => engine.Time.RealTime >= script.Duration + ScriptTailSeconds,
                    Outcome = () => $"played the script {Path.GetFileName(scriptFile)}",
                };
                won = () => true;
            }
            else
            {
                var input = new LevelPlayInput(engine, ThrowList.Parse(throwList ?? ""));
                play = new LevelPlay { Engine = engine, Level = level, Input = input, Finished = () => input.Finished, Outcome = () => input.Outcome };
                won = () => input.Won;
            }
            LevelBenchResult result = LevelBench.Run(play, headless, passTimes, profile);
            engine.EndRun();
            result.Write(output);
            return won() ? 0 : Cli.RunFailed;
        }
        finally
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }
}
