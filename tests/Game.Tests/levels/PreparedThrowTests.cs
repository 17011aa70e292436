using Arcstar.Platform.Content;
using Arcstar.Platform.Hosting;

namespace Arcstar.Game.Tests.levels;

/// <summary>
/// A stage makes its throws' shurikens, trails and hit effects as it starts: the throws themselves build nothing from
/// content, however many a stage allows (one on a plain stage, three on a bonus level).
/// </summary>
public class PreparedThrowTests
{
    public static TheoryData<string, string, int, double> Plays => new()
    {
        // Stage 1 won with one throw that cuts the enemies down.
        { "level_1", "1.0 down 0.516 0.3\n1.3 move 0.516 0.3\n1.6 up", 1, 3 },
        // A bonus level's three throws, whatever they hit.
        { "level_8(b)", "1.0 down 0.5 0.3\n1.6 up\n6.0 down 0.4 0.3\n6.6 up\n11.0 down 0.6 0.3\n11.6 up", 3, 15 },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_stage_s_throws_take_what_its_start_made(string level, string throws, int count, double seconds)
    {
        using var t = new TestEngine(ContentFixture.Game, assemblies: [GameAssembly.Assembly]);
        t.Engine.InputSource = new ScriptInputSource(InputScript.Parse(throws));
        t.Engine.LoadFirstScene(level);
        t.StepSeconds(0.9);
        Template shuriken = t.Engine.Content.LoadTemplate(HeroController.ShurikenTemplate)!;
        Template hit = t.Engine.Content.LoadTemplate(Shuriken.HitEffect)!;
        Assert.Equal(count, t.Scene.SparesOf(shuriken));
        int hitsMade = t.Scene.SparesOf(hit);
        int built = t.Scene.InstancesBuilt;

        // Until the last throw has ended, before a next stage starts (and prepares its own).
        t.StepSeconds(seconds);
        Assert.Equal(0, t.Scene.SparesOf(shuriken));
        Assert.True(t.Scene.SparesOf(hit) < hitsMade, "no throw ended with its hit effect");
        Assert.Equal(built, t.Scene.InstancesBuilt);
    }
}
