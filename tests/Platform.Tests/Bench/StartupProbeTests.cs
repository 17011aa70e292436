/*
 * Checks the start-up bench at three points: the command that launches the game again, the parsing
 * of a run's output into times, and the probe that writes that output from inside the game. The
 * probe writes lines of the form "arcstar-probe", an event, a clock reading and sometimes a
 * further value, and StartupRun turns the readings into seconds after launch. The probe tests step
 * a real engine over small scenes, with DelayedLoader playing the part of a start-up scene that
 * waits before loading a level.
 */
using System.Globalization;
using Arcstar.Bench;
using Arcstar.Bench.Startup;

namespace Arcstar.Platform.Tests.Bench;

public class StartupProbeTests
{
    /// <summary>
    /// A program of its own is started by its path alone, even when the assembly path is empty.
    /// Under the dotnet host the assembly must be passed as the first argument. An empty last
    /// column stands for no arguments.
    /// </summary>
    [Theory]
    [InlineData("/opt/game/arcstar", "/opt/game/arcstar.dll", "/opt/game/arcstar", "")]
    [InlineData("/usr/share/dotnet/dotnet", "/opt/game/arcstar.dll", "/usr/share/dotnet/dotnet", "/opt/game/arcstar.dll")]
    [InlineData("C:/dotnet/dotnet.exe", "C:/game/arcstar.dll", "C:/dotnet/dotnet.exe", "C:/game/arcstar.dll")]
    [InlineData("/opt/game/arcstar", "", "/opt/game/arcstar", "")]
    public void The_game_is_started_again_the_way_this_process_was(string processPath, string entry, string program, string firstArgument)
    {
        (string p, string[] args) = SelfLaunch.Command(processPath, entry);
        Assert.Equal(program, p);
        Assert.Equal(firstArgument.Length == 0 ? [] : [firstArgument], args);
    }

    [Fact]
    public void Under_the_dotnet_host_without_an_assembly_file_the_launch_is_refused()
    {
        // The host alone would not know what to run, so a missing assembly path is an error here,
        // unlike for the game's own executable.
        Assert.Throws<InvalidOperationException>(() => SelfLaunch.Command("/usr/bin/dotnet", null));
    }

    [Fact]
    public void A_run_reads_as_seconds_after_launch_with_the_waits_and_the_load_apart()
    {
        long launch = 5_000_000;
        // Writes a moment as the clock reading the probe would print, in invariant culture so that
        // the parser sees the same digits on any machine.
        string At(double seconds) => (launch + (long)Math.Round(seconds * TicksPerSecond)).ToString(CultureInfo.InvariantCulture);
        // The first line does not come from the probe and must be passed over.
        string[] output =
        [
            "UI font (bold): /usr/share/fonts/x.ttf",
            $"arcstar-probe first_frame {At(0.25)}",
            $"arcstar-probe load_requested {At(4.5)} 4.300",
            $"arcstar-probe level_frame {At(4.75)} level_1",
        ];
        StartupRun run = StartupRun.Parse(output, launch)!;
        Assert.Equal(("level_1", 4.3), (run.Level, run.DesignedWaits!.Value));
        Assert.Equal(0.25, run.FirstFrame, 6);
        Assert.Equal(4.75, run.LevelFrame!.Value, 6);
        // The designed waits are taken off the level's first frame, 4.75 - 4.3 = 0.45, while the
        // load runs from request to frame, 4.75 - 4.5 = 0.25.
        Assert.Equal(0.45, run.LevelFrameWithoutWaits!.Value, 6);
        Assert.Equal(0.25, run.LevelLoad!.Value, 6);

        // Output with no probe line gives no run at all, whereas a first frame alone gives a run
        // whose level figures are null.
        Assert.Null(StartupRun.Parse(["arcstar: no display"], launch));
        StartupRun sandbox = StartupRun.Parse([$"arcstar-probe first_frame {At(0.2)}"], launch)!;
        Assert.Equal((null, null), (sandbox.LevelFrame, sandbox.LevelLoad));
    }

    [Fact]
    public void From_the_start_up_scene_the_probe_reports_the_load_after_the_waits_and_quits_after_the_levels_first_frame()
    {
        using var c = new ContentFixture()
            .Catalogue("startup", "level")
            .Scene("startup", """[ { "name": "Loader", "behaviours": [ { "type": "DelayedLoader", "Delay": 0.5, "Target": "level" } ] } ]""")
            .Scene("level", """[ { "name": "Hero" } ]""");
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("startup");
        var output = new StringWriter();
        t.Step();
        // The probe is told of the first frame after the step that made it, and from then on
        // follows the engine's steps by itself.
        StartupProbe.FirstFramePresented(t.Engine, output, "startup");
        // The limit of 120 steps makes a probe that never quits fail the assertions below and not
        // hang the test.
        for (int i = 0; i < 120 && !t.Engine.QuitRequested; i++) t.Step();

        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["first_frame", "load_requested", "level_frame"], lines.Select(l => l.Split(' ')[1]));
        double waited = double.Parse(lines[1].Split(' ')[3], CultureInfo.InvariantCulture);
        // A wait can end only on a frame, so up to two frames beyond the 0.5 s are allowed.
        Assert.InRange(waited, 0.5, 0.5 + 2 * TestEngine.FrameTime);
        Assert.EndsWith(" level", lines[2], StringComparison.Ordinal);
        Assert.True(t.Engine.QuitRequested);
        Assert.Equal("level", t.Scene.Name);
    }

    [Fact]
    public void Started_on_another_scene_the_probe_quits_after_the_first_frame()
    {
        using var c = new ContentFixture().Catalogue("sandbox").Scene("sandbox", """[ { "name": "Box" } ]""");
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("sandbox");
        var output = new StringWriter();
        t.Step();
        // The scene running is not the start-up scene named here, so no level load is awaited and
        // the probe asks to quit at once.
        StartupProbe.FirstFramePresented(t.Engine, output, "startup");
        Assert.True(t.Engine.QuitRequested);
        Assert.StartsWith("arcstar-probe first_frame ", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Derives the clock's rate from how many milliseconds a million ticks last. If they lasted 1
    /// ms, the result would be 1,000,000,000.
    /// </summary>
    private static double TicksPerSecond => 1_000_000 / BenchClock.Milliseconds(0, 1_000_000) * 1000;
}

/// <summary>A loader in miniature: waits, then loads a scene in the background.</summary>
internal sealed class DelayedLoader : Behaviour
{
    /// <summary>
    /// Set by name from the scene's JSON; the wait is in seconds.
    /// </summary>
    public float Delay { get; set; }
    public string Target { get; set; } = "";

    protected internal override void OnStart() => StartRoutine(Load());

    private IEnumerator<Wait> Load()
    {
        // The routine resumes here once the delay has passed, requests the load and ends without
        // waiting for it.
        yield return Wait.Seconds(Delay);
        Scene.LoadSceneAsync(Target);
    }
}
