/*
 * Checks the builder of aim curves, which samples a cubic curve at 70 points, cuts it at the first
 * pad whose catch sphere holds a point, and draws what is left as a line under "bezier". Most
 * tests lay pads around one straight curve, so the expected points and the cut can be worked out
 * by hand. Besides the returned points a walk leaves marks elsewhere: the enabled arrow of a pad
 * and the flow's PathEndsAtPad flag, which the tests read afterwards. The last test goes through
 * the hero and a held pointer instead.
 */
using Arcstar.Platform.Rendering;

namespace Arcstar.Game.Tests.Throw;

public class AimPathTests
{
    private static readonly Vec3[] Points = [new(0, 0.8f, 0), new(0, 0.8f, 10), new(0, 0.8f, 20), new(0, 0.8f, 30)];
    private static readonly Rgba Clear = new(1, 1, 1, 0);
    private static readonly Rgba Red = new(1, 0, 0, 1);

    /// <summary>A ricochet pad (or, named with "Teleport", a teleport pad sending to <paramref name="partner"/>) with its catch sphere and arrow.</summary>
    private static string Pad(string name, Vec3 at, float radius, string? partner = null)
    {
        // A partner's name is what makes the pad a teleport pad; the objects below it are the same
        // for both kinds.
        string behaviour = partner is null
            ? $$"""{ "type": "RicochetPad", "Radius": {{radius}} }"""
            : $$"""{ "type": "TeleportPad", "Radius": {{radius}}, "Partner": "{{partner}}" }""";
        return $$"""
            { "name": "{{name}}", "tag": "rekoshet", "position": [{{at.X}}, {{at.Y}}, {{at.Z}}], "children": [
              { "name": "props", "behaviours": [ {{behaviour}} ], "children": [
                { "name": "raduis" },
                { "name": "direction", "children": [ { "name": "line", "behaviours": [ { "type": "MeshRenderer", "Mesh": "mesh/box" } ] } ] } ] } ] }
            """;
    }

    /// <summary>
    /// The stage joins these objects to its own with a comma, so without pads a plain "floor"
    /// object keeps the scene text valid. The one frame lets the behaviours start before a curve is
    /// asked for.
    /// </summary>
    private static Arena Lines(params string[] pads)
    {
        var a = new Arena(pads.Length == 0 ? """{ "name": "floor" }""" : string.Join(", ", pads));
        a.T.Step();
        return a;
    }

    private static AimPath Builder(Arena a) => a.Find("bezier").GetComponent<AimPath>()!;

    private static MeshRenderer Arrow(Arena a, string pad) => a.Find(pad + "/props/direction/line").GetComponent<MeshRenderer>()!;

    /// <summary>
    /// A new line becomes the last child of "bezier", so this must be read before the next AddCurve
    /// if the earlier line is wanted.
    /// </summary>
    private static LineRenderer LastLine(Arena a) => a.Find("bezier").Transform.Children[^1].Object.GetComponent<LineRenderer>()!;

    /// <summary>
    /// The 70 points of the curve through <see cref="Points"/>: evenly spaced control points on a line make the cubic
    /// the straight line itself, run at an even pace, so point k is 30 k / 69 along z.
    /// </summary>
    private static List<Vec3> Sampled() => [.. Enumerable.Range(0, 70).Select(k => new Vec3(0, 0.8f, 30f * k / 69))];

    /// <summary>
    /// Counts are compared first, so a path that is too long or too short fails plainly and not by
    /// an index out of range. Points may differ by rounding, up to 1e-4.
    /// </summary>
    private static void Near(IReadOnlyList<Vec3> expected, IReadOnlyList<Vec3> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
            Assert.True(Vec3.Distance(expected[i], actual[i]) < 1e-4f, $"point {i}: expected {expected[i]}, got {actual[i]}");
    }

    /// <summary>
    /// Uneven on purpose, so that swapped points or weights give another result. At t = 1/3 the
    /// sums over 27 are 84, 111 and 45, which is about (3.11, 4.11, 1.67).
    /// </summary>
    private static readonly Vec3 P0 = new(0, 0, 0), P1 = new(3, 9, 0), P2 = new(6, 0, 3), P3 = new(12, 3, 27);

    /// <summary>The Bernstein weights worked out by hand: at 1/3 they are 8, 12, 6, 1 (over 27), at 1/2 1, 3, 3, 1 (over 8).</summary>
    public static TheoryData<float, Vec3> CurvePoints => new()
    {
        { 0f, P0 },
        { 1f / 3, (8 * P0 + 12 * P1 + 6 * P2 + P3) / 27 },
        { 0.5f, (P0 + 3 * P1 + 3 * P2 + P3) / 8 },
        { 2f / 3, (P0 + 6 * P1 + 12 * P2 + 8 * P3) / 27 },
        { 1f, P3 },
    };

    [Theory]
    [MemberData(nameof(CurvePoints))]
    public void The_curve_point_blends_the_four_control_points_by_the_cubic_weights(float t, Vec3 expected) =>
        Assert.True(Vec3.Distance(expected, AimPath.BezierPoint(t, P0, P1, P2, P3)) < 1e-5f, $"t = {t}");

    [Fact]
    public void Without_pads_a_curve_is_70_points_from_the_first_control_point_to_the_last_in_either_mode()
    {
        using Arena a = Lines();
        // Raised beforehand, since a flag that starts false could not show whether the walk leaves
        // it alone.
        a.Gc.Flow.PathEndsAtPad = true;
        List<Vec3> forward = [.. Builder(a).AddCurve(Points, Clear, Red, 0.1f, 0.2f, false)];
        LineRenderer line = LastLine(a);
        List<Vec3> back = [.. Builder(a).AddCurve(Points, Clear, Red, 0.1f, 0.2f, true)];

        Assert.Equal(70, forward.Count);
        Assert.Equal((Points[0], Points[3]), (forward[0], forward[69]));
        Near(Sampled(), forward);
        // Exact equality, not nearness: without pads the reversed walk must give the very same
        // points in the same order.
        Assert.Equal(forward, back);
        Assert.Equal(forward, Enumerable.Range(0, 70).Select(line.GetPosition));
        Assert.Equal((Clear, Red, 0.1f, 0.2f, 0.5f, false), (line.StartColor, line.EndColor, line.StartWidth, line.EndWidth, line.WidthMultiplier, line.UseWorldSpace));
        Assert.True(a.Gc.Flow.PathEndsAtPad, "no pads: the flag is left alone");
        Assert.Equal(["Line-", "Line-"], a.Find("bezier").Transform.Children.Select(c => c.Object.Name));
    }

    [Fact]
    public void With_pads_missed_a_reversed_walk_returns_the_forward_points_but_draws_from_the_far_end_with_the_colours_swapped()
    {
        using Arena a = Lines(Pad("Ricoshet_far", new Vec3(20, 0.8f, 15), 1));
        // The pad lies 20 to the side with a radius of 1, so no point is caught. The flag starts
        // raised because here, unlike without pads, a miss must lower it.
        a.Gc.Flow.PathEndsAtPad = true;
        List<Vec3> forward = [.. Builder(a).AddCurve(Points, Clear, Red, 0.1f, 0.1f, false)];
        LineRenderer forwardLine = LastLine(a);
        List<Vec3> back = [.. Builder(a).AddCurve(Points, Clear, Red, 0.1f, 0.1f, true)];
        LineRenderer backLine = LastLine(a);

        Near(Sampled(), forward);
        Assert.Equal(forward, back);
        // Once the stage has a pad, the colours are swapped for both directions: Clear was passed
        // as the start and Red as the end, yet both lines start Red. Only the reversed line also
        // starts from the far end.
        Assert.Equal((Points[0], Red, Clear), (forwardLine.GetPosition(0), forwardLine.StartColor, forwardLine.EndColor));
        Assert.Equal((Points[3], Points[0], Red, Clear), (backLine.GetPosition(0), backLine.GetPosition(69), backLine.StartColor, backLine.EndColor));
        Assert.False(a.Gc.Flow.PathEndsAtPad);
    }

    /// <summary>
    /// The comparison is strict: at distance 1 a radius of 1 misses and a radius of 1.0001 catches.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(1.0001f, true)]
    public void A_point_exactly_at_the_radius_misses_and_one_inside_ends_the_path_there(float radius, bool hit)
    {
        // The pad's centre is one unit to the side of the first point, and every later point is farther away.
        using Arena a = Lines(Pad("Ricoshet_1", new Vec3(1, 0.8f, 0), radius));
        List<Vec3> path = Builder(a).AddCurve(Points, null, null, 0.1f, 0.1f, false);

        Assert.Equal(hit ? 1 : 70, path.Count);
        Assert.Equal(Points[0], path[0]);
        // The returned path includes the point that was caught, but the line holds only the points
        // before it. Caught at the first point, the path has one point and the line none.
        Assert.Equal((hit ? 0 : 70, hit, hit), (LastLine(a).PositionCount, Arrow(a, "Ricoshet_1").Enabled, a.Gc.Flow.PathEndsAtPad));
    }

    /// <summary>The first sampled point closer than 1 to the middle of the curve, at z 15.</summary>
    private static int FirstInsideMiddle() => Sampled().FindIndex(p => Vec3.Distance(p, new Vec3(0, 0.8f, 15)) < 1);

    [Fact]
    public void A_pad_on_the_way_cuts_the_path_and_line_and_shows_only_its_arrow_until_the_curves_go()
    {
        using Arena a = Lines(Pad("Ricoshet_off", new Vec3(20, 0.8f, 15), 1), Pad("Ricoshet_on", new Vec3(0, 0.8f, 15), 1));
        // Switched on by hand, so that the walk has to turn it off and not merely leave it dark.
        Arrow(a, "Ricoshet_off").Enabled = true;
        int k = FirstInsideMiddle();
        List<Vec3> path = [.. Builder(a).AddCurve(Points, null, null, 0.1f, 0.1f, false)];

        Near(Sampled()[..(k + 1)], path);
        Assert.Equal(k, LastLine(a).PositionCount);
        Assert.Equal((false, true, true), (Arrow(a, "Ricoshet_off").Enabled, Arrow(a, "Ricoshet_on").Enabled, a.Gc.Flow.PathEndsAtPad));

        Builder(a).DestroyCurves();
        // Building again after the curves are destroyed must be cut at the same point, so clearing
        // does not disturb the pads.
        Assert.Equal(k + 1, Builder(a).AddCurve(Points, null, null, 0.1f, 0.1f, false).Count);
        Builder(a).DestroyCurves();
        Assert.False(Arrow(a, "Ricoshet_on").Enabled);
        a.T.Step();
        Assert.Equal(0, a.Find("bezier").GetComponent<AimPath>()!.ShownLineCount);
    }

    [Fact]
    public void A_reversed_walk_cut_by_a_pad_runs_from_the_pad_to_the_far_end()
    {
        using Arena a = Lines(Pad("Ricoshet_on", new Vec3(0, 0.8f, 15), 1));
        List<Vec3> all = Sampled();
        // Walking back from z 30, the first point caught is the last one inside in forward order:
        // point 36 at z 15.65, as point 37 is already at 16.09.
        int k = all.FindLastIndex(p => Vec3.Distance(p, new Vec3(0, 0.8f, 15)) < 1);
        List<Vec3> path = [.. Builder(a).AddCurve(Points, null, null, 0.1f, 0.1f, true)];

        // The result still runs in forward order, from the pad to the end, although the walk and
        // the line go the other way. It has 34 points, from 36 to 69, and the line has the 33
        // beyond the pad.
        Near(all[k..], path);
        Assert.Equal(69 - k, LastLine(a).PositionCount);
        Assert.Equal(Points[3], LastLine(a).GetPosition(0));
        Assert.True(a.Gc.Flow.PathEndsAtPad);
    }

    [Fact]
    public void A_teleport_pad_on_the_way_shows_its_partners_arrow()
    {
        using Arena a = Lines(Pad("Teleport_in", new Vec3(0, 0.8f, 15), 1, partner: "Teleport_out"),
            Pad("Teleport_out", new Vec3(20, 0.8f, 15), 1, partner: "Teleport_in"));
        Builder(a).AddCurve(Points, null, null, 0.1f, 0.1f, false);

        // The path is caught by "Teleport_in", but the arrow shown is that of the pad where the
        // shuriken would come out.
        Assert.Equal((false, true), (Arrow(a, "Teleport_in").Enabled, Arrow(a, "Teleport_out").Enabled));
        Builder(a).RemoveCurves();
        Assert.False(Arrow(a, "Teleport_out").Enabled);
    }

    [Fact]
    public void On_a_boomerang_stage_a_path_ending_at_a_pad_gets_no_return_leg()
    {
        // The object named "isBumerang" makes this a boomerang stage. The pad stands at z 30,
        // between the hero at 14 and the end point at 48, so the outward leg is cut short of it.
        using var a = new Arena("""{ "name": "isBumerang" }, """ + Pad("Ricoshet_on", new Vec3(3, 0.8f, 30), 1) + """
            , { "name": "hero", "tag": "Player", "position": [3, 0, 14],
                "behaviours": [ { "type": "HeroController", "ThrowStart": "hero", "EndPoint": "endpoint" } ] }
            """);
        a.T.Step();
        // Just right of the middle of the screen, which keeps the curve nearly straight ahead and
        // leads it into the pad.
        a.Pointer.Down(0.516f);
        a.T.Step();

        IReadOnlyList<Vec3> path = a.Find("hero").GetComponent<HeroController>()!.ThrowPath!;
        Assert.True(a.Gc.Flow.BoomerangStage);
        Assert.True(path.Count is > 1 and < 70, $"{path.Count} points");
        Assert.True(Vec3.Distance(path[^1], new Vec3(3, 0.8f, 30)) < 1);
        // One line, where an uninterrupted boomerang aim would draw two; together with the count
        // below 70 it shows that no second leg was added.
        Assert.Single(a.Find("bezier").Transform.Children);
    }
}
