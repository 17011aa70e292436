using Arcstar.Game.Tests.Throw;

namespace Arcstar.Game.Tests.levels;

/// <summary>
/// A level's frames between events (waiting for a throw, with the banner shown and the tutorial's hand moving, or the
/// hero aiming) allocate nothing on the main thread: the garbage of every such frame would add up to collections in
/// the middle of play.
/// </summary>
[Collection(AllocationCollection.Name)]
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

    /// <summary>
    /// The aim line is drawn again every frame the pointer is held: on a plain stage, on a boomerang stage with its
    /// return leg (level_10) and with a ricochet pad on the way (level_37).
    /// </summary>
    [Theory]
    [InlineData("level_1")]
    [InlineData("level_10")]
    [InlineData("level_37")]
    public void Aiming_allocates_nothing_a_frame(string level)
    {
        using var t = new TestEngine(ContentFixture.Game, assemblies: [GameAssembly.Assembly]);
        var pointer = new TestPointer();
        t.Engine.InputSource = pointer;
        t.Engine.LoadFirstScene(level);
        t.StepSeconds(8);
        // The first frames of an aim make its line and hide the screens (a third of a second); then the aim sweeps across.
        pointer.Down(0.2f);
        t.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            pointer.Down(0.2f + 0.6f * i / 120);
            t.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes over 120 frames of aiming on {level}");
    }
}
