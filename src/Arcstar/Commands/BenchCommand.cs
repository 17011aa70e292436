using System.CommandLine;
using Arcstar.Bench;

namespace Arcstar.Commands;

/// <summary>"arcstar bench …": benchmarks that print readable figures and end with one line of JSON.</summary>
public static class BenchCommand
{
    public static Command Build(TextWriter output, TextWriter error)
    {
        var bench = new Command("bench", "Measure the game's speed; each benchmark ends with one line of JSON");

        var frame = new Command("frame", "Cost of a headless frame of 1,000 moving objects, and the time to the first windowed frame");
        var noWindow = new Option<bool>("--no-window") { Description = "Skip the windowed start-up measurement" };
        frame.Options.Add(noWindow);
        frame.SetAction(parse => FrameBench.Run(output, error, measureWindow: !parse.GetValue(noWindow)));
        bench.Add(frame);

        var render = new Command("render", "Frame cost of a stage of 30 animated figures, effects, trails and shadows in a 540x960 window, against a bare raylib loop");
        render.SetAction(_ => RenderBench.Run(output, error));
        bench.Add(render);

        return bench;
    }
}
