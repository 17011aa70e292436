namespace Arcstar.Platform.Tests.Core;

/// <summary>Makes <see cref="MadeInAHook"/> the first time it steps, as a behaviour's trigger callback may during physics.</summary>
public sealed class MakesASystem : EngineSystem
{
    public int Steps;

    protected internal override void FixedStep()
    {
        Steps++;
        Engine.GetSystem<MadeInAHook>();
    }
}

public sealed class MadeInAHook : EngineSystem
{
    public int Steps;

    public override int Order => 10;

    protected internal override void FixedStep() => Steps++;
}

public class SystemTests
{
    [Fact]
    public void A_system_made_during_a_hook_joins_the_frame_from_the_next_hook_on()
    {
        using var t = new TestEngine();
        MakesASystem maker = t.Engine.GetSystem<MakesASystem>();
        t.Step(6);

        Assert.Equal(maker.Steps - 1, t.Engine.FindSystem<MadeInAHook>()!.Steps);
    }
}
