/*
 * Walks figures over a scanned grid, frame by frame, and checks where they go, how they face and
 * when they plan again. Three parts work together on a figure: the follower passes its target's
 * place on as the destination, the planner finds a path on the graph, and the mover walks that
 * path and reports the distance left. Most tests take a WalkFixture that holds the engine, graph,
 * figure and target, change something, step the engine and read the mover. Boxes added later count
 * only after a new Scan of the graph.
 */
using Arcstar.Platform.Navigation;

namespace Arcstar.Platform.Tests.Navigation;

public class AgentTests
{
    [Fact]
    public void A_figure_walks_round_the_wall_to_its_target_on_the_floor_facing_its_way()
    {
        using var w = new WalkFixture(new Vec3(2, 0.4f, 2), new Vec3(8, 0, 2));
        float before = w.Mover.RemainingDistance;
        // The straight line from x 2 to x 8 is 6 units, so more than 12 proves that the path goes
        // round the wall. No frame has been stepped yet: the fixture hands over a figure that
        // already has its path.
        Assert.True(before > 12, $"the way round the wall is long, not {before}");
        Vec3 last = w.Figure.Position;
        Vec3 heading = default;
        float seconds = w.WalkToEnd(eachFrame: () =>
        {
            float now = w.Mover.RemainingDistance;
            Vec3 at = w.Figure.Position;
            // Planning again on the way must not lengthen what is left; the small margin allows
            // for float rounding.
            Assert.True(now <= before + 1e-3f, $"remaining distance grew from {before} to {now}");
            Assert.True(WalkFixture.Ground(at, last) <= WalkFixture.Speed * TestEngine.FrameTime + 1e-4f, "faster than the speed");
            Assert.True(w.Graph.IsWalkable(at), $"walked into a blocked cell at {at}");
            // The figure started at height 0.4, so this also shows that it is put on the floor in
            // its first frame of walking.
            Assert.Equal(0f, at.Y);
            // A frame with almost no movement keeps the old heading. Without the test, the frames
            // after arrival would normalise a vector of length zero and spoil the comparison with
            // Forward below.
            if (WalkFixture.Ground(at, last) > 1e-4f) heading = Vec3.Normalize(at - last);
            before = now;
            last = at;
        });
        Assert.True(w.Mover.ReachedEndOfPath, $"still walking after {seconds} s");
        Assert.Equal(0f, w.Mover.RemainingDistance);
        Assert.True(WalkFixture.Ground(w.Figure.Position, w.Target.Position) < 1e-4f);
        // The path is longer than 12 units, so an earlier arrival would mean that the figure
        // jumped or cut through the wall.
        Assert.True(seconds >= 12 / WalkFixture.Speed, $"arrived in {seconds} s");
        // A dot product above 0.99 allows about 8 degrees between the two directions.
        Assert.True(Vec3.Dot(w.Figure.Forward, heading) > 0.99f, $"faces {w.Figure.Forward}, walked {heading}");
        Assert.Equal(PathStatus.Complete, w.Mover.Status);
    }

    [Fact]
    public void A_new_target_or_an_explicit_request_plans_at_once()
    {
        using var w = new WalkFixture(new Vec3(2, 0, 2), new Vec3(8, 0, 2));
        w.T.Step(10);
        Transform other = w.T.Create("other").Transform;
        other.Position = new Vec3(2, 0, 6);
        w.Follower.Target = other;
        // No step lies between setting the target and this check, so the path must have been
        // planned inside the setter.
        Assert.Equal(other.Position, w.Mover.Path[^1]);
        // Start and target are on the same side of the wall, so the path is one straight run and
        // its length equals the direct distance.
        Assert.Equal(WalkFixture.Ground(w.Figure.Position, other.Position), w.Mover.RemainingDistance, 3);

        w.Mover.Destination = new Vec3(1, 0, 1);
        w.Mover.SearchPath();
        Assert.Equal(new Vec3(1, 0, 1), w.Mover.Path[^1]);
        // A path starts at the figure's own position, brought down to the floor, and ends at the
        // exact destination.
        Assert.Equal(w.Figure.Position with { Y = 0 }, w.Mover.Path[0]);
    }

    [Fact]
    public void The_follower_replans_at_its_interval_onto_a_moving_target()
    {
        using var w = new WalkFixture(new Vec3(1, 0, 9), new Vec3(9, 0, 9), wall: false);
        w.Follower.RepathInterval = 0.5f;
        w.T.Step(5);
        // This moves the same target object. Unlike setting Follower.Target, it does not plan at
        // once but waits for the repath interval.
        w.Target.Position = new Vec3(9, 0, 7);
        int frames = 0;
        // A plan starts where the figure stands at that moment, so distinct first points count the
        // plans: the old one and the one that finds the moved target.
        var starts = new HashSet<Vec3>();
        // The cap of 60 makes a follower that does not plan again fail the range check below and
        // not loop forever.
        while (w.Mover.Path[^1] != w.Target.Position && frames < 60)
        {
            w.T.Step();
            frames++;
            starts.Add(w.Mover.Path[0]);
        }
        Assert.InRange(frames, 1, 31);
        Assert.True(starts.Count <= 2, $"planned {starts.Count} times in {frames} frames");
        w.WalkToEnd();
        Assert.True(WalkFixture.Ground(w.Figure.Position, new Vec3(9, 0, 7)) < 1e-4f);
    }

    [Fact]
    public void At_speed_0_the_figure_stands_still_and_keeps_its_path()
    {
        using var w = new WalkFixture(new Vec3(2, 0.4f, 2), new Vec3(8, 0, 2));
        w.Mover.MaxSpeed = 0;
        Quat turned = w.Figure.Rotation;
        float remaining = w.Mover.RemainingDistance;
        w.T.StepSeconds(1);
        // The height of 0.4 must stay as well: at speed 0 the figure is neither turned nor set on
        // the floor.
        Assert.Equal((new Vec3(2, 0.4f, 2), turned), (w.Figure.Position, w.Figure.Rotation));
        Assert.Equal(remaining, w.Mover.RemainingDistance, 4);
        w.Mover.MaxSpeed = WalkFixture.Speed;
        w.T.StepSeconds(1);
        Assert.True(w.Mover.RemainingDistance < remaining - 2.5f);
    }

    [Fact]
    public void An_unreachable_target_is_walked_to_the_nearest_reachable_cell()
    {
        using var w = new WalkFixture(new Vec3(2, 0, 2), new Vec3(8, 0, 2));
        // A closed pen round the target.
        w.Box(new Vec3(8, 1, 3), new Vec3(3, 2, 0.4f));
        // The four boxes overlap at the corners and leave a closed space of x 7 to 9 and z 1.2 to
        // 2.8 round the target at (8, 2).
        w.Box(new Vec3(8, 1, 1), new Vec3(3, 2, 0.4f));
        w.Box(new Vec3(6.8f, 1, 2), new Vec3(0.4f, 2, 2.4f));
        w.Box(new Vec3(9.2f, 1, 2), new Vec3(0.4f, 2, 2.4f));
        w.Graph.Scan();
        // One frame after the scan is enough for the figure to have a plan on the new grid.
        w.T.Step();
        Assert.Equal(PathStatus.Partial, w.Mover.Status);
        w.WalkToEnd();
        // The remaining distance runs to the end of the path, so it reaches 0 although the target
        // itself is not reached.
        Assert.Equal(0f, w.Mover.RemainingDistance);
        // The pen's nearest outer faces are at z 0.8 and 3.2, which is 1.2 from the target and
        // gives the lower bound below.
        Vec3 at = w.Figure.Position;
        Assert.True(w.Graph.IsWalkable(at));
        // Beside the pen, on the side nearest the target, and no closer to it than the pen's walls let it be.
        Assert.InRange(WalkFixture.Ground(at, w.Target.Position), 1.2f, 2.2f);
    }

    [Fact]
    public void A_figure_standing_in_a_blocked_cell_steps_out_and_walks_on()
    {
        using var w = new WalkFixture(new Vec3(2, 0, 2), new Vec3(2, 0, 8), wall: false);
        // The box covers x and z from 1.5 to 2.5, so the figure at (2, 2) now stands inside it.
        w.Box(new Vec3(2, 1, 2), new Vec3(1, 2, 1));
        w.Graph.Scan();
        w.T.Step();
        Assert.False(w.Graph.IsWalkable(w.Mover.Path[0]));
        Assert.True(w.Graph.IsWalkable(w.Mover.Path[1]));
        Assert.True(WalkFixture.Ground(w.Mover.Path[0], w.Mover.Path[1]) < 1.5f, "the nearest way out");
        w.WalkToEnd();
        Assert.True(WalkFixture.Ground(w.Figure.Position, w.Target.Position) < 1e-4f);
    }

    [Fact]
    public void After_a_rescan_the_figure_replans_round_what_is_new()
    {
        using var w = new WalkFixture(new Vec3(1, 0, 9), new Vec3(9, 0, 9), wall: false);
        w.Follower.RepathInterval = 0;
        w.T.Step(10);
        // Two points are one straight run along z = 9, which the box added next, from z 7.5 to
        // 10.5, cuts across. A figure that kept this path would fail the check made in each frame.
        Assert.Equal(2, w.Mover.Path.Count);
        w.Box(new Vec3(5, 1, 9), new Vec3(1, 2, 3));
        w.Graph.Scan();
        w.WalkToEnd(eachFrame: () => Assert.True(w.Graph.IsWalkable(w.Figure.Position)));
        Assert.True(WalkFixture.Ground(w.Figure.Position, w.Target.Position) < 1e-4f);
    }

    /// <summary>
    /// Each case gives a name, the part to switch off and the place where the figure must end; null
    /// stands for the place it had reached when the part was switched off.
    /// </summary>
    public static TheoryData<string, Action<WalkFixture>, Vec3?> PartsOff => new()
    {
        { "all parts on: follows the target to its new place", _ => { }, new Vec3(2, 0, 8) },
        { "mover off: stands where it was", w => w.Mover.Enabled = false, null },
        { "follower off: walks on to the old place", w => w.Follower.Enabled = false, new Vec3(2, 0, 2) },
        { "planner off: walks on along the old path", w => w.Planner.Enabled = false, new Vec3(2, 0, 2) },
    };

    [Theory]
    [MemberData(nameof(PartsOff))]
    public void Each_part_can_be_switched_off(string name, Action<WalkFixture> off, Vec3? end)
    {
        using var w = new WalkFixture(new Vec3(8, 0, 8), new Vec3(2, 0, 2), wall: false);
        // The 20 frames put the figure on its way with a path in hand, so that the cases with the
        // follower or planner off have an old path to finish.
        w.T.Step(20);
        Vec3 stopped = w.Figure.Position;
        off(w);
        w.Target.Position = new Vec3(2, 0, 8);
        w.T.StepSeconds(5);
        Vec3 expected = end ?? stopped;
        Assert.True(WalkFixture.Ground(w.Figure.Position, expected) < 1e-4f, $"{name}: ended at {w.Figure.Position}");
    }

    [Fact]
    public void Without_a_graph_figures_stand_still_and_say_so_once()
    {
        using var t = new TestEngine();
        var movers = new List<PathMover>();
        // Two figures ask for a path, so a message written once per figure would show up as two
        // lines and fail the last check.
        for (int i = 0; i < 2; i++)
        {
            SceneObject figure = t.Create("figure" + i);
            figure.AddComponent<PathPlanner>();
            PathMover mover = figure.AddComponent<PathMover>();
            mover.Destination = new Vec3(5, 0, 5);
            mover.SearchPath();
            movers.Add(mover);
        }
        t.Step(30);
        // With no graph the plan is Failed and the distance left is infinite, so a failed search
        // cannot be taken for an arrival at 0.
        Assert.All(movers, m => Assert.Equal((Vec3.Zero, float.PositiveInfinity, PathStatus.Failed), (m.Transform.Position, m.RemainingDistance, m.Status)));
        Assert.Single(t.Lines, l => l.Line.Contains("no grid graph", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_file_sets_up_the_grid_and_a_walking_figure()
    {
        using var c = new ContentFixture()
            .Catalogue("walk")
            .Scene("walk", """
                [
                  { "name": "A*", "behaviours": [ { "type": "GridGraph", "Center": [5, 0, 5], "CellSize": 0.5, "Width": 20, "Depth": 20,
                                                    "AgentRadius": 0.25, "ObstacleTag": "StopFly" } ] },
                  { "name": "wall", "tag": "StopFly", "position": [5, 1, 5], "behaviours": [ { "type": "TestBox", "Size": [0.5, 2, 6] } ] },
                  { "name": "point", "position": [8, 0, 5] },
                  { "name": "enemy", "position": [2, 0, 5], "behaviours": [
                      { "type": "PathPlanner" },
                      { "type": "TargetFollower", "Target": "point", "RepathInterval": 1 },
                      { "type": "PathMover", "MaxSpeed": 4, "TurnSpeed": 720 } ] }
                ]
                """);
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("walk");
        t.Step();
        PathMover mover = t.Scene.Find("enemy")!.GetComponent<PathMover>()!;
        // The grid spans 0 to 10 on x and z, and the wall fills z 2 to 8 at x 5. The straight way
        // would be 6 units, so more than 7 shows that the wall's tag matched the graph's
        // ObstacleTag.
        Assert.True(mover.RemainingDistance > 7, "the way round the wall");
        // Four seconds at speed 4 allow 16 units, enough for the detour.
        t.StepSeconds(4);
        Assert.Equal(0f, mover.RemainingDistance);
        Assert.Equal(new Vec3(8, 0, 5), mover.Transform.Position);
    }
}
