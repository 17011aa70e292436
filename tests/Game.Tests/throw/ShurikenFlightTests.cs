/*
 * Tests the shuriken's flight with nothing in its way: where it stands after each physics step,
 * its spin, its trail and sounds, and what it reports when the throw ends. Apart from the trail
 * name table, which calls Shuriken.TrailFor directly, a test builds an Arena and throws through
 * Started, which uses up the starting frame and checks that the shuriken rests on the first point.
 * Steps are counted from there, so a path of n points ends on step n - 1.
 */
using Arcstar.Platform.Physics;

namespace Arcstar.Game.Tests.Throw;

public class ShurikenFlightTests
{
    /// <summary>Throws along <paramref name="path"/> and runs the frame in which the shuriken starts (no flight step yet).</summary>
    private static Shuriken Started(Arena a, List<Vec3> path, string side = "left")
    {
        Shuriken shuriken = a.Throw(path, side);
        a.PhysicsStep();
        Assert.Equal((0, path[0]), (shuriken.NextPoint, shuriken.Transform.Position));
        return shuriken;
    }

    [Theory]
    [InlineData(70, 69)]
    [InlineData(140, 139)]
    [InlineData(3, 2)]
    [InlineData(2, 1)]
    public void The_shuriken_stands_at_one_path_point_per_physics_step_and_never_at_the_last_two(int points, int endingStep)
    {
        using var a = new Arena("""{ "name": "floor" }""");
        List<Vec3> path = Arena.Straight(points);
        Shuriken shuriken = Started(a, path);
        // The parent is what moves. It and the collider are fetched now because they are still
        // read after the shuriken object is gone.
        Transform mover = shuriken.Transform.Parent!;
        MeshCollider body = shuriken.GetComponent<MeshCollider>()!;

        // Step k stands at path[k - 1]: with 70 points the loop covers steps 1 to 68, up to
        // path[67], and step 69 ends the flight. With 2 points the loop does not run.
        for (int step = 1; step < endingStep; step++)
        {
            a.PhysicsStep();
            Assert.True(shuriken.IsFlying, $"step {step}");
            Assert.Equal(path[step - 1], mover.Position);
        }
        a.PhysicsStep();

        Assert.False(shuriken.IsFlying);
        Assert.False(shuriken.Object.Exists());
        Assert.False(body.IsTrigger);
        // The ending step does not move on, so 70 points leave the mover at path[67] and 3 at
        // path[0]. With 2 points the index would be -1, so the start is expected.
        Assert.Equal(points > 2 ? path[points - 3] : path[0], mover.Position);
        Assert.Equal(1, a.Made("Star_death"));
        // The trail is made in this container too, so the death effect standing alone shows that
        // the trail has gone.
        Assert.Equal(["Star_death"], a.Find("1_allObjects").Transform.Children.Select(c => c.Object.Name));
    }

    [Theory]
    [InlineData("left", 1)]
    [InlineData("right", -1)]
    public void The_shuriken_spins_2000_degrees_a_second_of_physics_time_about_the_vertical_with_its_trail_on_it(string side, int sign)
    {
        using var a = new Arena("""{ "name": "floor" }""");
        Shuriken shuriken = Started(a, Arena.Straight(70), side);
        Transform mover = shuriken.Transform.Parent!;
        for (int step = 1; step <= 7; step++)
        {
            a.PhysicsStep();
            Quat expected = MathX.Euler(0, sign * 40 * step, 0);
            // A quaternion and its negative are the same rotation, hence the absolute value; the
            // limit allows about half a degree of error.
            Assert.True(MathF.Abs(Quat.Dot(expected, mover.Rotation)) > 0.99999f, $"step {step}: {mover.EulerAngles}");
            Assert.Equal(shuriken.Transform.Position, shuriken.Trail!.Transform.Position);
        }
    }

    /// <summary>
    /// Skins 0 to 11 have their own names, 12 and -1 fall back to Base, and stage 4 ignores the
    /// skin.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "Base")]
    [InlineData(1, 1, "Black")]
    [InlineData(2, 2, "Bubble")]
    [InlineData(3, 3, "Confetti")]
    [InlineData(1, 4, "Green")]
    [InlineData(1, 5, "Hearts")]
    [InlineData(1, 6, "Liquid")]
    [InlineData(1, 7, "Pink")]
    [InlineData(1, 8, "Rainbow")]
    [InlineData(1, 9, "Sacura")]
    [InlineData(1, 10, "Smoke")]
    [InlineData(1, 11, "Stars")]
    [InlineData(1, 12, "Base")]
    [InlineData(1, -1, "Base")]
    [InlineData(4, 0, "Fire_trail/Fire_1")]
    [InlineData(4, 8, "Fire_trail/Fire_1")]
    public void The_trail_comes_from_the_selected_skin_and_on_stage_4_is_the_fire_trail(int stage, int skin, string name) =>
        Assert.Equal("VFX/Trails/" + name, Shuriken.TrailFor(stage, skin));

    [Theory]
    [InlineData(2, 3, "Confetti", false)]
    [InlineData(4, 3, "Fire_1", true)]
    [InlineData(4, 0, "Fire_1", true)]
    public void The_shuriken_makes_its_trail_in_the_stage_container_and_is_the_fire_shuriken_on_stage_4(int stage, int skin, string trail, bool fire)
    {
        using var a = new Arena("""{ "name": "floor" }""", stage);
        // The skin has to be chosen before the throw, because the trail is made as the shuriken
        // starts.
        a.Gc.Roster.SelectTrail(skin);
        Shuriken shuriken = Started(a, Arena.Straight(70));

        Assert.Equal((1, trail, fire), (a.Made(trail), shuriken.Trail!.Name, shuriken.IsFire));
        Assert.Same(a.Find(stage + "_allObjects").Transform, shuriken.Trail.Transform.Parent);
        Assert.Equal(1, a.Sounds("throw"));
        a.T.StepSeconds(0.3);
        Assert.Equal(1, a.Sounds("Throw_fly"));
    }

    public enum Level { Normal, Bonus, BonusSpent, Boss }

    /// <summary>
    /// A normal throw is judged, a bonus throw only uses up one of three, and a throw with none
    /// left is judged again. On a boss level the boss is sent walking instead.
    /// </summary>
    [Theory]
    [InlineData(Level.Normal, 1, 3, false)]
    [InlineData(Level.Bonus, 0, 2, false)]
    [InlineData(Level.BonusSpent, 1, 0, false)]
    [InlineData(Level.Boss, 0, 3, true)]
    public void Each_throw_tells_the_controller_once_that_it_is_over(Level level, int judgements, int throwsLeft, bool bossSentOn)
    {
        using var a = new Arena("""{ "name": "boss", "behaviours": [ { "type": "Boss" } ] }""", waitTime: 0.1f);
        a.T.Step();
        Boss boss = a.Find("boss").GetComponent<Boss>()!;
        a.Gc.BonusLevel = level is Level.Bonus or Level.BonusSpent;
        a.Gc.BossLevel = level == Level.Boss;
        if (level == Level.BonusSpent)
            for (int i = 0; i < 3; i++) a.Gc.Outcome.BonusThrowEnded();

        Shuriken shuriken = Started(a, Arena.Straight(4));
        a.PhysicsStep(3);
        Assert.False(shuriken.IsFlying);
        // The flight is already over, so these two late calls must not report the throw or make
        // the death effect a second time.
        shuriken.StopFlight(Vec3.Zero, false);
        shuriken.EndStraightFlight();
        a.T.StepSeconds(0.5);

        Assert.Equal(judgements, a.Analytics.Events.Count(e => e.StartsWith("stage_finish", StringComparison.Ordinal)));
        Assert.Equal((throwsLeft, bossSentOn), (a.Gc.Outcome.BonusThrowsLeft, boss.WalkOrdered));
        Assert.Equal(1, a.Made("Star_death"));
    }
}
