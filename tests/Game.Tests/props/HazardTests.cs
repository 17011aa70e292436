/*
 * Checks the props that harm enemies or alter a stage: falling logs and boxes, ships and time
 * pickups. Stage builds an arena from JSON objects and steps it once, after which the tests let
 * gravity work, move an object by hand with a physics step after each move, or throw a shuriken.
 * Harm is read through Dead, and a prop's end through Exists.
 */
using Arcstar.Game.Tests.Throw;
using Arcstar.Platform.Physics;

namespace Arcstar.Game.Tests.Props;

public class HazardTests
{
    /// <summary>
    /// The default wait of 1000 keeps the judgement away from the hazard tests; the pickup test
    /// passes 1 instead.
    /// </summary>
    private static Arena Stage(string objects, float waitTime = 1000)
    {
        var a = new Arena(objects, waitTime: waitTime);
        a.T.Step();
        return a;
    }

    /// <summary>An enemy standing at x with the capsule that takes hits, on a kinematic body as in the game's templates.</summary>
    private static string Enemy(string name, float x, float z = 30) => $$"""
        { "name": "{{name}}", "tag": "StopFly", "position": [{{x}}, 0, {{z}}], "behaviours": [
            { "type": "RigidBody", "IsKinematic": true, "UseGravity": false },
            { "type": "CapsuleCollider", "Radius": 0.4, "Height": 1.9, "Center": [0, 0.95, 0] },
            { "type": "Enemy", "EnemyType": "Stationary" } ] }
        """;

    /// <summary>
    /// The box is 1 thick and centred at -0.5, so its top lies at y = 0, where the enemies stand.
    /// </summary>
    private static string Floor => """{ "name": "floor", "position": [3, -0.5, 30], "behaviours": [ { "type": "BoxCollider", "Size": [20, 1, 20] } ] }""";

    /// <summary>A log lying along x at <paramref name="height"/>: a solid capsule, and the damaging trigger just around it on a child.</summary>
    private static string Log(float height, string trigger = "CapsuleCollider") => $$"""
        { "name": "log", "position": [3, {{height}}, 30], "behaviours": [
            { "type": "RigidBody", "Mass": 20 },
            { "type": "CapsuleCollider", "Radius": 0.3, "Height": 2, "Direction": "X" },
            { "type": "WoodenProp", "Trigger": "log/damage" } ],
          "children": [ { "name": "damage", "behaviours": [
            { "type": "{{trigger}}", "IsTrigger": true{{(trigger == "CapsuleCollider" ? """, "Radius": 0.4, "Height": 2.2, "Direction": "X" """ : """, "Size": [2.2, 0.8, 0.8] """)}} } ] } ] }
        """;

    private static bool Dead(Arena a, string name) => a.Find(name).GetComponent<Enemy>()!.IsDead;

    /// <summary>
    /// At height 4 the trigger's underside is at 3.6, which is 1.7 above the top of the enemy's
    /// capsule at 1.9. The prop is therefore truly falling when it reaches the enemy, with either
    /// trigger shape.
    /// </summary>
    [Theory]
    [InlineData("CapsuleCollider")]
    [InlineData("BoxCollider")]
    public void A_falling_log_or_box_kills_the_enemy_it_lands_on(string trigger)
    {
        using Arena a = Stage(string.Join(", ", Floor, Log(4, trigger), Enemy("enemy_1", 3)));
        a.T.StepSeconds(1.5);
        Assert.True(Dead(a, "enemy_1"));
    }

    [Fact]
    public void A_log_that_has_come_down_harms_no_one_it_touches_afterwards()
    {
        using Arena a = Stage(string.Join(", ", Floor, Log(0.3f), Enemy("enemy_1", 6)));
        // At height 0.3 the log, whose radius is 0.3, starts out touching the floor, and the enemy
        // at x = 6 is clear of its end at x = 4.
        a.T.StepSeconds(0.5);
        WoodenProp log = a.Find("log").GetComponent<WoodenProp>()!;
        // The rest of the test means something only once the log counts as down, since a falling
        // one kills.
        Assert.True(log.IsDown);

        // The enemy walks into the log lying on the floor.
        Transform enemy = a.Find("enemy_1").Transform;
        // 60 steps of 0.05 take the enemy from x = 6 to x = 3, with a physics step after each so
        // that the contact is noticed.
        for (int i = 0; i < 60; i++)
        {
            enemy.Position -= new Vec3(0.05f, 0, 0);
            a.PhysicsStep();
        }
        // This confirms that the walk went past where the log's end lay, so the enemy did not
        // survive merely by missing it.
        Assert.True(enemy.Position.X < 3.5f);
        Assert.False(Dead(a, "enemy_1"));
    }

    /// <summary>A boat sailing along +z on a kinematic body, with a trigger around its hull.</summary>
    private const string Boat = """
        { "name": "ship", "position": [3, 0.5, 24], "behaviours": [
            { "type": "RigidBody", "IsKinematic": true, "UseGravity": false },
            { "type": "BoxCollider", "IsTrigger": true, "Size": [1, 1, 2] },
            { "type": "Ship", "Body": "ship" } ] }
        """;

    /// <summary>
    /// The wall is tagged StopFly but is no enemy, so its case shows that the tag is enough to end
    /// the ship. The enemy at x = 8 is well off the course and must live in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ship_that_runs_into_an_enemy_kills_it_and_any_StopFly_object_ends_the_ship(bool enemyInTheWay)
    {
        string inTheWay = enemyInTheWay ? Enemy("enemy_1", 3)
            : """{ "name": "wall_1", "tag": "StopFly", "position": [3, 0.5, 30], "behaviours": [ { "type": "BoxCollider" } ] }""";
        using Arena a = Stage(string.Join(", ", Boat, inTheWay, Enemy("enemy_aside", 8)));
        SceneObject ship = a.Find("ship");
        // 80 steps of 0.1 would carry the ship from z = 24 to 32, beyond either obstacle, so a
        // ship that is not stopped fails the checks below.
        for (int i = 0; i < 80 && ship.Exists(); i++)
        {
            ship.Transform.Position += new Vec3(0, 0, 0.1f);
            a.PhysicsStep();
        }
        Assert.False(ship.Exists());
        // The hull reaches 1 ahead of the ship's centre. Against the enemy, whose capsule begins
        // at z = 29.6, contact comes with the centre near 28.6, inside this range.
        Assert.InRange(ship.Transform.Position.Z, 27.5f, 29.5f);
        if (enemyInTheWay) Assert.True(Dead(a, "enemy_1"));
        Assert.False(Dead(a, "enemy_aside"));
    }

    [Fact]
    public void A_launched_ship_goes_up_and_is_gone_3_seconds_later()
    {
        using Arena a = Stage("""
            { "name": "ship", "position": [3, 0.5, 24], "rotation": [0, 0, 90], "behaviours": [
                { "type": "RigidBody", "Mass": 100, "UseGravity": false }, { "type": "BoxCollider", "Size": [1, 1, 2] },
                { "type": "Ship", "Body": "ship" } ] }
            """);
        SceneObject ship = a.Find("ship");
        ship.GetComponent<Ship>()!.Launch();
        a.PhysicsStep();
        // Its own up is the world's −x after the tilt: 500 / 100.
        Assert.Equal(-5f, ship.GetComponent<RigidBody>()!.Velocity.X, 2);
        // 2.9 seconds and then 0.2 more close in on the removal time of 3 from both sides.
        a.T.StepSeconds(2.9);
        Assert.True(ship.Exists());
        a.T.StepSeconds(0.2);
        Assert.False(ship.Exists());
    }

    /// <summary>
    /// The two cases differ only in the name of the thrown object, so the pickup must go by that
    /// name: "shuriken" adds 2.5 and uses up the first clock, while "shuriken_2" adds nothing and
    /// leaves it there.
    /// </summary>
    [Theory]
    [InlineData("shuriken", 2.5f)]
    [InlineData("shuriken_2", 0f)]
    public void A_time_pickup_lengthens_the_stage_judgement_once_for_the_shuriken_alone(string body, float added)
    {
        using Arena a = Stage("""
            { "name": "clock", "position": [3, 0.8, 25], "behaviours": [ { "type": "SphereCollider", "IsTrigger": true }, { "type": "TimePickup", "Seconds": 2.5 } ] },
            { "name": "clock_2", "position": [3, 0.8, 35], "behaviours": [ { "type": "SphereCollider", "IsTrigger": true }, { "type": "TimePickup", "Seconds": 2.5 } ] }
            """, waitTime: 1);
        float wait = a.Gc.WaitTime;
        Shuriken s = a.Throw(Arena.Straight(70));
        // The name is changed before the first physics step, so the pickup never meets the object
        // under its earlier name.
        s.Object.Name = body;
        a.PhysicsStep(30);

        Assert.Equal(wait + added, a.Gc.WaitTime);
        Assert.Equal(added == 0, a.Scene.Find("clock").Exists());
        Assert.True(a.Scene.Find("clock_2").Exists());
    }
}
