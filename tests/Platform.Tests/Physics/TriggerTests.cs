/*
 * Checks when trigger callbacks are sent and in which order, for kinematic, falling, static and
 * fast-moving colliders. Each test places objects, attaches a PhysicsProbe that writes callbacks
 * into a list, steps the engine and examines that list. StepPathMover supplies the scripted
 * motion, one point per step, so expected lines can be worked out from the positions. Summary
 * shortens a log for the falling test's pattern and for failure messages.
 */
using Arcstar.Platform.Physics;

namespace Arcstar.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>Collapses each run of identical lines into "line xN"; the order of everything else is kept.</summary>
    private static string Summary(IEnumerable<string> log)
    {
        var parts = new List<string>();
        string? last = null;
        int n = 0;
        // A run is written out once a different line follows it, so an extra item is appended to
        // push out the last run. The lines a, a, b become "a x2 b".
        foreach (string line in log.Append(""))
        {
            if (line == last) { n++; continue; }
            if (last is not null) parts.Add(n > 1 ? $"{last} x{n}" : last);
            last = line;
            n = 1;
        }
        return string.Join(" ", parts);
    }

    public enum Kind { Trigger, Solid }

    public static TheoryData<string, Kind, Kind, string> MoverCases => new()
    {
        // The mover (radius 0.2) passes x = −0.75 … 1.0 in steps of 0.25 through a unit box at the origin:
        // it is swept, so it meets the box from the step that ends at −0.5 up to the one that starts at 0.5.
        { "trigger through trigger", Kind.Trigger, Kind.Trigger, "m.Enter(z) z.Enter(m) m.Stay(z) z.Stay(m) m.Stay(z) z.Stay(m) m.Stay(z) z.Stay(m) m.Stay(z) z.Stay(m) m.Stay(z) z.Stay(m) m.Exit(z) z.Exit(m)" },
        { "trigger through solid", Kind.Trigger, Kind.Solid, "m.Enter(z) z.Enter(m) m.Stay(z) z.Stay(m) m.Stay(z) z.Stay(m) m.Stay(z) z.Stay(m) m.Stay(z) z.Stay(m) m.Stay(z) z.Stay(m) m.Exit(z) z.Exit(m)" },
        { "solid through trigger", Kind.Solid, Kind.Trigger, "m.Enter(z) z.Enter(m) m.Stay(z) z.Stay(m) m.Stay(z) z.Stay(m) m.Stay(z) z.Stay(m) m.Stay(z) z.Stay(m) m.Stay(z) z.Stay(m) m.Exit(z) z.Exit(m)" },
        { "solid through solid: no trigger", Kind.Solid, Kind.Solid, "" },
    };

    [Theory]
    [MemberData(nameof(MoverCases))]
    public void A_kinematic_mover_enters_stays_in_and_leaves_a_box(string description, Kind mover, Kind zone, string expected)
    {
        using var t = new TestEngine();
        var log = new List<string>();
        SceneObject m = t.Object("m", new Vec3(-1.5f, 1, 0));
        m.Add<SphereCollider>(s => { s.Radius = 0.2f; s.IsTrigger = mover == Kind.Trigger; });
        m.Add<RigidBody>(r => r.IsKinematic = true);
        m.Probe(log);
        // Twelve points run from −1.25 to 1.5. The step ending at −0.5 gives the Enter, those
        // ending at −0.25, 0, 0.25, 0.5 and 0.75 give five Stays, and the one ending at 1.0 gives
        // the Exit.
        m.Add<StepPathMover>(p => p.Points = [.. Enumerable.Range(0, 12).Select(i => new Vec3(-1.25f + 0.25f * i, 1, 0))]);
        SceneObject z = t.Object("z", new Vec3(0, 1, 0));
        z.Add<BoxCollider>(b => b.IsTrigger = zone == Kind.Trigger);
        z.Probe(log);

        // One step passes before the mover starts and twelve follow the path, so 14 leave one step
        // at rest, in which a stray extra callback would show up.
        t.Steps(14);

        // The raw log is compared, not the summary. Stay lines of m and z alternate, so Summary
        // would not collapse them anyway.
        Assert.True(expected == string.Join(" ", log), $"{description}: {Summary(log)}");
    }

    [Fact]
    public void A_body_falling_through_a_static_trigger_enters_stays_and_leaves_once()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        SceneObject ball = t.Object("ball", new Vec3(0, 3, 0));
        ball.Add<SphereCollider>(s => s.Radius = 0.25f);
        ball.Add<RigidBody>(_ => { });
        ball.Probe(log);
        SceneObject zone = t.Object("zone", new Vec3(0, 1.5f, 0));
        zone.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vec3(2, 0.5f, 2); });

        t.Steps(60);

        string s = Summary(log);
        // The number of Stays depends on the falling speed and the step length, so the pattern
        // leaves it open, even at none. It insists on a single Enter first and a single Exit last.
        Assert.Matches(@"^ball\.Enter\(zone\)( ball\.Stay\(zone\)( x\d+)?)? ball\.Exit\(zone\)$", s);
    }

    [Fact]
    public void Two_static_colliders_never_report_each_other()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        SceneObject a = t.Object("a", new Vec3(-3, 0, 0));
        a.Add<BoxCollider>(b => b.IsTrigger = true);
        a.Probe(log);
        SceneObject wall = t.Object("wall", Vec3.Zero);
        wall.Add<BoxCollider>(_ => { });
        // Six moves of 1 carry the trigger from −3 to 3, right through the wall; after the third,
        // both centres coincide. Neither object has a rigid body, and that is what keeps the pair
        // silent.
        for (int i = 0; i < 6; i++)
        {
            a.Transform.Position += new Vec3(1, 0, 0);
            t.Steps(1);
        }
        Assert.Empty(log);
    }

    [Theory]
    [InlineData("sphere", true)]
    [InlineData("sphere", false)]
    [InlineData("hull", true)]
    public void A_hammer_step_longer_than_a_thin_wall_meets_the_walls_in_the_order_of_its_path(string shape, bool kinematic)
    {
        using var t = new TestEngine();
        var log = new List<string>();
        SceneObject hammer = t.Object("hammer", Vec3.Zero);
        if (shape == "sphere")
            hammer.Add<SphereCollider>(s => { s.Radius = 0.05f; s.IsTrigger = true; });
        else
            hammer.Add<MeshCollider>(m => { m.Mesh = Arcstar.Platform.Rendering.Primitives.MakeSphere(0.05f, 8, 4); m.IsTrigger = true; });
        // A dynamic body held by its constraints and moved by its transform is swept as well.
        hammer.Add<RigidBody>(r => { r.IsKinematic = kinematic; r.UseGravity = false; r.Constraints = RigidBodyConstraints.FreezeAll; });
        // Then runs after the probe has logged its own line, so each Enter is followed by the
        // frame it happened in. This shows that two walls were met within one step, not merely one
        // after the other.
        hammer.Add<PhysicsProbe>(p => { p.Log = log; p.Then = (_, what, _) => { if (what == "Enter") log.Add($"step {t.Engine.Time.FrameCount}"); }; });
        // Frame 2 ends at 0.5, so frame 4 covers 1.0 to 1.5 and crosses the walls at 1.1 and 1.3,
        // while frame 6 covers 2.0 to 2.5 and crosses the one at 2.2. A check of end positions
        // alone would miss all three.
        hammer.Add<StepPathMover>(p => p.Points = [.. Enumerable.Range(1, 6).Select(i => new Vec3(0, 0, 0.5f * i))]);
        // The mover starts with the second frame's fixed step: 0.5, 1.0, 1.5 (past two walls), 2.0, 2.5 (past the third).
        // The walls are enabled farthest first, so that only the path can put them in order.
        Wall(t, "third", 2.2f, trigger: false);
        Wall(t, "second", 1.3f, trigger: true);
        Wall(t, "first", 1.1f, trigger: false);

        t.Steps(8);

        Assert.Equal(["hammer.Enter(first)", "step 4", "hammer.Enter(second)", "step 4", "hammer.Enter(third)", "step 6"],
            log.Where(l => !l.Contains("Stay") && !l.Contains("Exit")));
        // Exits are counted without regard to order. Eight steps are enough for the third one,
        // which comes in frame 7 when the hammer moves on from 2.5.
        Assert.Equal(3, log.Count(l => l.Contains("Exit")));
    }

    private static SceneObject Wall(TestEngine t, string name, float z, bool trigger)
    {
        SceneObject wall = t.Object(name, new Vec3(0, 0, z));
        // At 0.02 thick, a wall is far thinner than the hammer's step of 0.5. The trigger flag
        // varies between walls because the trigger hammer must report solid and trigger walls
        // alike.
        wall.Add<BoxCollider>(b => { b.Size = new Vec3(2, 2, 0.02f); b.IsTrigger = trigger; });
        return wall;
    }
}
