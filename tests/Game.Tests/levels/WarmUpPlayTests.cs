/*
 * Plays one scripted run of level_1 twice, alone and beside the physics warm-up, and compares what
 * came out. Play does a whole run on its own engine and returns the logged events and the final
 * pose of the rigid bodies as text. WarmUps.Beside takes Play as a delegate, so both runs go
 * through the same code.
 */
using Arcstar.Platform.Physics;
using Arcstar.Platform.Hosting;
using Arcstar.Platform.Services;

namespace Arcstar.Game.Tests.levels;

/// <summary>The physics warm-up of a windowed start runs beside the level: the level must not notice it.</summary>
public class WarmUpPlayTests
{
    // Stage 1 won with one throw, whose shuriken cuts down the enemies (their ragdolls fall), and stage 2 lost.
    private const string Throws = """
        1.0 down 0.516 0.3
        1.3 move 0.516 0.3
        1.6 up
        8.0 down 0.1 0.3
        8.6 up
        """;

    private static (string[] Events, string[] Poses) Play()
    {
        using var t = new TestEngine(ContentFixture.Game, assemblies: [GameAssembly.Assembly]);
        t.Engine.InputSource = new ScriptInputSource(InputScript.Parse(Throws));
        t.Engine.LoadFirstScene("level_1");
        t.StepSeconds(12);
        string[] poses = [.. t.Scene.FindComponents<RigidBody>().Select(b => $"{b.Object.Path} {b.Transform.Position} {b.Transform.Rotation}")];
        // The poses are read while the scene is still live, and the log only once the engine is
        // disposed.
        t.Engine.Dispose();
        string[] events = [.. EventLogReader.LastRun(Path.Combine(t.DataDirectory, "analytics.jsonl")).Select(e => e.Name + " " + e.Params.GetRawText())];
        return (events, poses);
    }

    [Fact]
    public async Task A_level_plays_the_same_with_the_warm_up_running_beside_it()
    {
        (string[] Events, string[] Poses) alone = Play();
        (string[] Events, string[] Poses) withWarmUp = await WarmUps.Beside(Play);
        // Without a win and a loss in the log, two runs in which nothing happened would also
        // compare equal.
        Assert.Contains(alone.Events, e => e.StartsWith("stage_finish", StringComparison.Ordinal) && e.Contains("\"win\"", StringComparison.Ordinal));
        Assert.Contains(alone.Events, e => e.StartsWith("stage_finish", StringComparison.Ordinal) && e.Contains("\"lose\"", StringComparison.Ordinal));
        Assert.Equal(alone.Events, withWarmUp.Events);
        Assert.Equal(alone.Poses, withWarmUp.Poses);
    }
}
