namespace Arcstar.Game.Tests.Throw;

public class PadTests
{
    /// <summary>
    /// A pad root with its "props": a catch sphere of radius 1.2 (plus, below it, a solid body), the pad
    /// behaviour, and an exit arrow from "direction/start" to "direction/end" at <paramref name="exit"/>.
    /// </summary>
    private static string Pad(string name, Vec3 at, Vec3 exit, string behaviour, bool body = false) => $$"""
        { "name": "{{name}}", "tag": "rekoshet", "position": [{{at.X}}, {{at.Y}}, {{at.Z}}], "children": [
          { "name": "props", "behaviours": [
              { "type": "SphereCollider", "IsTrigger": true, "Radius": 1.2 },
              {{(body ? """{ "type": "BoxCollider", "Size": [0.4, 0.4, 0.4], "Center": [0, -1.6, 0] },""" : "")}}
              {{behaviour}} ],
            "children": [
              { "name": "raduis" },
              { "name": "direction", "children": [
                { "name": "start" }, { "name": "end", "position": [{{exit.X}}, {{exit.Y}}, {{exit.Z}}] },
                { "name": "line", "behaviours": [ { "type": "MeshRenderer", "Mesh": "mesh/box" } ] } ] } ] } ] }
        """;

    private static string Ricochet(Vec3 at, Vec3 exit, float speed = 2, float seconds = 3, string name = "Ricoshet_1", bool body = false) =>
        Pad(name, at, exit, $$"""{ "type": "RicochetPad", "Speed": {{speed}}, "FlightSeconds": {{seconds}} }""", body);

    private static string Teleport(string name, Vec3 at, Vec3 exit, string partner, float speed = 2, float seconds = 3) =>
        Pad(name, at, exit, $$"""{ "type": "TeleportPad", "Speed": {{speed}}, "FlightSeconds": {{seconds}}, "Partner": "{{partner}}" }""");

    private static readonly Vec3 PadAt = new(3, 0.8f, 30);

    private static Arena Stage(params string[] objects)
    {
        var a = new Arena(string.Join(", ", objects), waitTime: 0.1f);
        a.T.Step();
        return a;
    }

    /// <summary>Physics steps until the shuriken ends (at most <paramref name="limit"/>), and where it was last.</summary>
    private static (int Steps, Vec3 Last) FlyOut(Arena a, Shuriken s, int limit = 400)
    {
        int steps = 0;
        Vec3 last = s.Transform.Position;
        while (s.IsFlying && steps < limit)
        {
            last = s.Transform.Position;
            a.PhysicsStep();
            steps++;
        }
        return (steps, last);
    }

    private static int Judgements(Arena a) => a.Analytics.Events.Count(e => e.StartsWith("stage_finish", StringComparison.Ordinal));

    [Theory]
    [InlineData(1f, 2f, 3f, 6f)]
    [InlineData(2f, 2f, 1f, 4f)]
    [InlineData(0.5f, 1f, 2f, 1f)]
    public void A_ricochet_pad_sends_the_shuriken_straight_along_its_arrow_at_its_height_for_the_pads_time(float arrow, float speed, float seconds, float distance)
    {
        using Arena a = Stage(Ricochet(PadAt, new Vec3(arrow, 0, 0), speed, seconds));
        // The path climbs past the pad; once caught the shuriken keeps the height it had and leaves along +x.
        List<Vec3> path = [.. Arena.Straight(70).Select(p => p with { Y = 0.8f + (p.Z - 15) * 0.01f })];
        Shuriken s = a.Throw(path);
        (int steps, Vec3 last) = FlyOut(a, s);

        Assert.True(s.IsInStraightFlight);
        float caughtAtZ = last.Z;
        Assert.Equal(PadAt.Z, caughtAtZ, 3);
        float heightCaught = last.Y;
        Assert.InRange(heightCaught, 0.8f + (PadAt.Z - 1.8f - 15) * 0.01f, 0.8f + (PadAt.Z - 15) * 0.01f);
        float travelled = last.X - PadAt.X;
        Assert.InRange(travelled, distance - arrow * speed * 0.05f, distance + arrow * speed * 0.05f);
        Assert.InRange(steps, seconds / Arena.PhysicsStepTime, seconds / Arena.PhysicsStepTime + 35);

        a.T.StepSeconds(0.5);
        Assert.Equal(1, Judgements(a));
        Assert.Equal((1, 0), (a.Sounds("zuvo_target_hit"), a.Shakes));
    }

    /// <summary>Who the pad lets by: a second shuriken within its second of rest, one named otherwise, and any after its body was struck.</summary>
    public enum Passer { SecondWithinRest, SecondAfterRest, NotNamedShuriken, AfterBodyStruck }

    [Theory]
    [InlineData(Passer.SecondWithinRest, false)]
    [InlineData(Passer.SecondAfterRest, true)]
    [InlineData(Passer.NotNamedShuriken, false)]
    [InlineData(Passer.AfterBodyStruck, false)]
    public void A_pad_catches_only_a_shuriken_while_it_is_ready(Passer who, bool caught)
    {
        using Arena a = Stage(Ricochet(PadAt, new Vec3(1, 0, 0), body: true));
        RicochetPad pad = a.Find("Ricoshet_1/props").GetComponent<RicochetPad>()!;
        switch (who)
        {
            case Passer.SecondWithinRest:
            case Passer.SecondAfterRest:
                Shuriken first = a.Throw(Arena.Straight(70));
                FlyOut(a, first, 40);
                Assert.True(first.IsInStraightFlight);
                if (who == Passer.SecondAfterRest) a.PhysicsStep(40);
                break;
            case Passer.NotNamedShuriken:
                break;
            case Passer.AfterBodyStruck:
                // From below, the shuriken meets the solid body before the catch sphere.
                Shuriken striker = a.Throw([new(3, -1.6f, 30), new(3, -1.3f, 30), new(3, -1f, 30), new(3, -1f, 30), new(3, -1f, 30)]);
                FlyOut(a, striker, 10);
                Assert.True(pad.IsBroken);
                Assert.False(striker.IsInStraightFlight);
                break;
        }

        Shuriken s = a.Throw(Arena.Straight(70));
        if (who == Passer.NotNamedShuriken) s.Object.Name = "stone";
        FlyOut(a, s, 80);
        Assert.Equal(caught, s.IsInStraightFlight);
    }

    [Fact]
    public void A_teleport_sends_the_shuriken_out_of_the_partner_along_the_partners_arrow_and_the_partner_does_not_send_it_back()
    {
        Vec3 outAt = new(-4, 1.5f, 42);
        using Arena a = Stage(
            Teleport("Teleport_in", PadAt, new Vec3(0, 0, 5), "Teleport_out"),
            Teleport("Teleport_out", outAt, new Vec3(0, 0, -1), "Teleport_in", speed: 3, seconds: 1));
        Shuriken s = a.Throw(Arena.Straight(70));
        int steps = 0;
        while (!s.IsInStraightFlight && steps++ < 60) a.PhysicsStep();

        // Out at the partner, height included, with the trail beside it rather than streaking across.
        Vec3 start = s.Transform.Position;
        Assert.True(Vec3.Distance(start, outAt) < 0.1f, $"came out at {start}");
        Assert.Equal(start, s.Trail!.Transform.Position);
        Assert.True(s.Trail.ActiveSelf);
        Assert.True(a.Find("Teleport_out/props").GetComponent<TeleportPad>()!.IsDisabled);
        Assert.False(a.Find("Teleport_in/props").GetComponent<TeleportPad>()!.IsDisabled);

        // Along the partner's arrow (−z, length 1, speed 3) for its second, still inside the partner's sphere at first.
        (_, Vec3 last) = FlyOut(a, s);
        Assert.Equal(outAt.X, last.X, 3);
        Assert.Equal(outAt.Y, last.Y, 3);
        Assert.InRange(outAt.Z - last.Z, 2.8f, 3.1f);
        a.T.StepSeconds(0.5);
        Assert.Equal(1, Judgements(a));
    }

    [Fact]
    public void A_pad_met_after_the_shuriken_has_ended_in_the_same_step_neither_restarts_it_nor_ends_the_throw_again()
    {
        // A wall just before the pad: one jump of the shuriken meets both, the wall first.
        using Arena a = Stage(
            """{ "name": "wall_1", "tag": "StopFly", "position": [3, 0.8, 27.6], "behaviours": [ { "type": "BoxCollider", "Size": [4, 2, 0.1] } ] }""",
            Ricochet(PadAt, new Vec3(1, 0, 0)));
        Shuriken s = a.Throw(Arena.Straight(12));
        FlyOut(a, s, 20);

        Assert.False(s.IsFlying);
        a.T.StepSeconds(0.5);
        Assert.False(s.Exists());
        Assert.Equal(1, Judgements(a));
    }
}
