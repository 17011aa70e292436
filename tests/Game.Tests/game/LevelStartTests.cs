using Arcstar.Platform.Navigation;

namespace Arcstar.Game.Tests.game;

public class LevelStartTests
{
    [Fact]
    public void A_three_stage_level_starts_at_stage_2_with_its_camera_grid_and_tutorial()
    {
        using var f = new LevelFixture();
        f.Level(new LevelSpec { Stage = 2, StageInLevel = 3 });
        GameController gc = f.Start("level_5");

        Assert.Equal(86, gc.Transform.Position.Z);
        Assert.Equal((3f, 11f), (gc.Transform.Position.X, gc.Transform.Position.Y));
        Assert.Equal([false, true, false, false], Enumerable.Range(1, 4).Select(s => f.Root(LevelSpec.StageRoot(s)).ActiveSelf));
        Assert.Equal([false, true, false, false], Enumerable.Range(1, 4).Select(s => f.Root(LevelSpec.Plane(s)).ActiveSelf));
        Assert.True(f.Root("Tutorial").ActiveSelf);
        Assert.Equal(new Vec3(3, 0, 107), GridGraph.Find(f.T.Engine)!.Center);
        Assert.Same(f.Hero(2), gc.heroContr);
    }
}
