namespace Arcstar.Game.Tests.levels;

/// <summary>
/// A level's frames between events (waiting for a throw, with the banner shown and the tutorial's hand moving) allocate
/// nothing on the main thread: the garbage of every such frame would add up to collections in the middle of play.
/// </summary>
public class SteadyFrameAllocationTests
{
    [Theory]
    [InlineData("level_1")]
    [InlineData("level_8(b)")]
    public void A_level_waiting_for_its_throw_allocates_nothing_a_frame(string level)
    {
        using var t = new TestEngine(ContentFixture.Game, assemblies: [GameAssembly.Assembly]);
        t.Engine.LoadFirstScene(level);
        // Past the level's start: its routines, the advert start and the banner's load are over.
        t.StepSeconds(8);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes over 120 frames of {level}");
    }
}
