/*
 * Builds the bench command with one subcommand for each benchmark, which Cli.Build hangs under the
 * root. Nothing is measured while the commands are built: an action runs its benchmark only once
 * the parsed command line selects it, writing to the writers captured here.
 */
using System.CommandLine;
using Arcstar.Bench;

namespace Arcstar.Commands;

/// <summary>"arcstar bench …": benchmarks that print readable figures and end with one line of JSON.</summary>
public static class BenchCommand
{
    public static Command Build(TextWriter output, TextWriter error)
    {
        // The level benchmark starts the program again with "bench level" as its first arguments,
        // so a new name here must be carried over to LevelBenchCommand.
        var bench = new Command("bench", "Measure the game's speed; each benchmark ends with one line of JSON");

        var frame = new Command("frame", "Cost of a headless frame of 1,000 moving objects, and the time from launch to the first windowed frame and to the saved level");
        var noWindow = new Option<bool>("--no-window") { Description = "Skip the windowed start-up measurement" };
        frame.Options.Add(noWindow);
        // The flag is negated: left out, it reads as false and the windowed start-up is measured.
        frame.SetAction(parse => FrameBench.Run(output, error, measureWindow: !parse.GetValue(noWindow)));
        bench.Add(frame);

        var path = new Command("path", "Path planning on a 48 × 72 grid with obstacles, and the frame cost of 100 walking figures");
        path.SetAction(_ => PathBench.Run(output));
        bench.Add(path);

        var physics = new Command("physics", "Cost of a fixed step of 50 ragdolls and a projectile among 200 trigger volumes, through the engine and in bare Jitter2");
        physics.SetAction(_ => PhysicsBench.Run(output));
        bench.Add(physics);

        var render = new Command("render", "Frame cost of a stage of 30 animated figures, effects, trails and shadows in a 540x960 window, against a bare raylib loop");
        render.SetAction(_ => RenderBench.Run(output, error));
        bench.Add(render);

        bench.Add(Benchmarks.LevelBenchCommand.Build(output, error));
        return bench;
    }
}
