/*
 * Tests what the shuriken does to the things it strikes and whether the throw ends there. Fixtures
 * are JSON scene objects placed on the straight path at about z 30, and stage 4 stands for the
 * fire shuriken, stage 1 for the ordinary one. The Hits table feeds one theory, which flies a
 * shuriken through the fixture with Fly, gathers step count, shakes, sounds and effects into an
 * Outcome, compares it with the expected one and then runs the row's own check. The remaining
 * tests cover loose bodies, coins, walls thinner than a step and a wall at the starting point.
 */
using Arcstar.Platform.Physics;
using Arcstar.Platform.Rendering;

namespace Arcstar.Game.Tests.Throw;

public class ShurikenHitTests
{
    /// <summary>What a hit did: whether the throw ended there, and how many shakes, hit sounds and hit effects it made.</summary>
    public sealed record Outcome(bool Stops, int Shakes, int HitSounds, int HitEffects)
    {
        /// <summary>
        /// Replaces the record's generated text, so that a failing row reads as a sentence, such as
        /// "stops, 1 shakes, 1 sounds, 0 effects".
        /// </summary>
        public override string ToString() => $"{(Stops ? "stops" : "flies on")}, {Shakes} shakes, {HitSounds} sounds, {HitEffects} effects";
    }

    private static Outcome Stops(int shakes, int sounds, int effects = 0) => new(true, shakes, sounds, effects);

    private static Outcome FliesOn(int shakes, int sounds, int effects = 0) => new(false, shakes, sounds, effects);

    private const string At = "\"position\": [3, 0.8, 30]";

    /// <summary>
    /// The text in more is pasted straight after the collider, so it must begin with a comma. The
    /// trigger flag is spelled out because C# would print True or False, which JSON does not
    /// accept.
    /// </summary>
    private static string Box(string name, string tag, string more = "", bool trigger = false) => $$"""
        { "name": "{{name}}", "tag": "{{tag}}", {{At}}, "behaviours": [ { "type": "BoxCollider", "IsTrigger": {{(trigger ? "true" : "false")}} } {{more}} ] }
        """;

    private static string Enemy(string name, string tag = "StopFly") => Box(name, tag, """, { "type": "Enemy", "EnemyType": "Stationary" }""");

    /// <summary>A parent holding the struck object and three bodies off the shuriken's way (kinematic, with mesh colliders for a stack).</summary>
    private static string Group(string parent, string struck, bool mesh = false, bool struckOnBody = false)
    {
        // The trailing comma belongs to the optional body, since the box collider follows it in
        // the list. With this body the group has four bodies instead of three.
        string body = struckOnBody ? """{ "type": "RigidBody", "IsKinematic": true }, """ : "";
        string collider = mesh ? """{ "type": "MeshCollider", "Mesh": "mesh/box" }""" : """{ "type": "BoxCollider" }""";
        // Parts sit to either side of the struck object, at x 0.6, -0.6 and 0.8 from the parent,
        // so the shuriken meets only the middle one.
        string Part(int i, float x) => $$"""
            { "name": "part_{{i}}", "position": [{{x}}, 0, 0], "scale": [0.4, 0.4, 0.4],
              "behaviours": [ { "type": "RigidBody", "IsKinematic": true }, {{collider}} ] }
            """;
        return $$"""
            { "name": "{{parent}}", {{At}}, "children": [
              { "name": "{{struck}}", "tag": "StopFly", "behaviours": [ {{body}}{ "type": "BoxCollider" } ] },
              {{Part(1, 0.6f)}}, {{Part(2, -0.6f)}}, {{Part(3, 0.8f)}} ] }
            """;
    }

    /// <summary>
    /// Keeps the order of the part numbers, so index 0 is the part at x 0.6, index 1 the one at
    /// -0.6 and index 2 the one at 0.8. The stack check relies on this.
    /// </summary>
    private static List<RigidBody> Parts(Arena a, string parent) =>
        [.. Enumerable.Range(1, 3).Select(i => a.Find($"{parent}/part_{i}").GetComponent<RigidBody>()!)];

    private static void NoCheck(Arena a) { }

    /// <summary>
    /// Columns are the label for failure messages, the fixture, whether the shuriken is a fire one,
    /// the expected outcome and an extra check on the scene. Rows come in pairs where fire matters:
    /// a wall stops the ordinary shuriken while the fire one flies on with the same shake and
    /// sound, yet a boss or a ricochet pad's body stops both. A trap shakes once for each body it
    /// frees, so three parts give 3 and a struck part with its own body gives 4. Near-miss names
    /// such as Wall_1 and props_2 pin down how names are matched.
    /// </summary>
    public static TheoryData<string, string, bool, Outcome, Action<Arena>> Hits => new()
    {
        { "enemy", Enemy("enemy_1"), false, FliesOn(0, 0), a => Assert.True(a.Find("enemy_1").GetComponent<Enemy>()!.IsDead) },
        { "a name with both enemy and Shield is an enemy", Enemy("enemyShield"), false, FliesOn(0, 0),
            a => Assert.True(a.Find("enemyShield").GetComponent<Enemy>()!.IsDead) },
        { "an enemy without the tag", Enemy("enemy_1", "Untagged"), false, FliesOn(0, 0),
            a => Assert.False(a.Find("enemy_1").GetComponent<Enemy>()!.IsDead) },
        { "boss", Box("boss_1", "StopFly", """, { "type": "Boss" }"""), false, Stops(0, 0), NoCheck },
        { "boss, fire shuriken", Box("boss_1", "StopFly", """, { "type": "Boss" }"""), true, Stops(0, 0), NoCheck },
        { "wall", Box("wall_1", "StopFly"), false, Stops(1, 1), NoCheck },
        { "wall, fire shuriken", Box("wall_1", "StopFly"), true, FliesOn(1, 1), NoCheck },
        { "names are case-sensitive", Box("Wall_1", "StopFly"), false, FliesOn(0, 0), NoCheck },
        { "trap", Group("trap", "lovushka"), false, Stops(3, 1), a => Assert.All(Parts(a, "trap"), b => Assert.False(b.IsKinematic)) },
        { "trap, fire shuriken", Group("trap", "lovushka"), true, FliesOn(3, 1), a => Assert.All(Parts(a, "trap"), b => Assert.False(b.IsKinematic)) },
        { "a trap whose struck part hangs on a body too", Group("trap", "lovushka", struckOnBody: true), false, Stops(4, 1),
            a => Assert.False(a.Find("trap/lovushka").GetComponent<RigidBody>()!.IsKinematic) },
        { "a trap's name is matched whole", Group("trap", "lovushka_2"), false, FliesOn(0, 0),
            a => Assert.All(Parts(a, "trap"), b => Assert.True(b.IsKinematic)) },
        { "stack of props", Group("stack", "props", mesh: true), false, FliesOn(0, 1, 3), a =>
            {
                List<RigidBody> parts = Parts(a, "stack");
                // Both must be off: a part still kinematic would not fall, and one with its
                // collider on could still be hit.
                Assert.All(parts, b => Assert.False(b.IsKinematic || b.GetComponent<MeshCollider>()!.Enabled));
                Assert.True(parts[0].Velocity.X > 0 && parts[1].Velocity.X < 0, "blown away from the shuriken");
                // The third part is released like the others but gets no sideways push.
                Assert.Equal(0, parts[2].Velocity.X);
            } },
        { "a name that only starts with props", Group("stack", "props_2", mesh: true), false, FliesOn(0, 0),
            a => Assert.All(Parts(a, "stack"), b => Assert.True(b.IsKinematic)) },
        { "breakable prop", Box("brokenProps_vase", "StopFly"), false, Stops(1, 1, 1), NoCheck },
        { "breakable prop, fire shuriken", Box("brokenProps_vase", "StopFly"), true, FliesOn(1, 1, 1), NoCheck },
        { "money box", Box("moneyBox_1", "StopFly"), false, FliesOn(0, 1, 1), a =>
            {
                // The hit effect goes after a second; the one where the throw ended stays for its own end.
                a.T.StepSeconds(1.1);
                Assert.Single(a.Find("1_allObjects").Transform.Children);
            } },
        { "barrel", Box("barrel", "StopFly", trigger: true), false, Stops(1, 0), NoCheck },
        { "barrel, fire shuriken", Box("barrel", "StopFly", trigger: true), true, FliesOn(1, 0), NoCheck },
        { "shield", Box("Shield", "StopFly"), false, Stops(1, 1), NoCheck },
        { "shield, fire shuriken", Box("Shield", "StopFly"), true, FliesOn(1, 1), NoCheck },
        { "anything else", Box("rock", "StopFly"), false, FliesOn(0, 0), NoCheck },
        { "ricochet pad's catch sphere: the pad catches it and plays its own sound", $$"""
            { "name": "Ricoshet_1", {{At}}, "children": [ { "name": "props",
                "behaviours": [ { "type": "SphereCollider", "IsTrigger": true }, { "type": "RicochetPad" } ] } ] }
            """, false, FliesOn(0, 1), a => Assert.False(a.Find("Ricoshet_1/props").GetComponent<RicochetPad>()!.IsBroken) },
        { "ricochet pad's body", $$"""
            { "name": "Ricoshet_1", {{At}}, "children": [ { "name": "body", "behaviours": [ { "type": "BoxCollider" }, { "type": "RicochetPad" } ] } ] }
            """, false, Stops(1, 1, 1), a => Assert.True(a.Find("Ricoshet_1/body").GetComponent<RicochetPad>()!.IsBroken) },
        { "ricochet pad's body, fire shuriken", $$"""
            { "name": "Ricoshet_1", {{At}}, "children": [ { "name": "body", "behaviours": [ { "type": "BoxCollider" }, { "type": "RicochetPad" } ] } ] }
            """, true, Stops(1, 1, 1), NoCheck },
    };

    /// <summary>A flight to the end of the path: the step that starts the shuriken, 68 along the path and the one that ends it.</summary>
    private const int FullFlight = 70;

    /// <summary>Flies a shuriken straight through the fixture at z 30; returns the physics steps it took.</summary>
    private static int Fly(Arena a)
    {
        Shuriken shuriken = a.Throw(Arena.Straight(70));
        int steps = 0;
        // The cap of 80 lies above a full flight of 70, so it never cuts one short, and it keeps
        // the loop finite if the shuriken does not end.
        while (shuriken.IsFlying && steps < 80)
        {
            a.PhysicsStep();
            steps++;
        }
        return steps;
    }

    [Theory]
    [MemberData(nameof(Hits))]
    public void What_the_shuriken_hits_is_told_by_tag_and_name(string what, string fixture, bool fire, Outcome expected, Action<Arena> check)
    {
        // The stage number is what selects the shuriken: 4 gives the fire one.
        using var a = new Arena(fixture, fire ? 4 : 1);
        a.T.Step();
        int steps = Fly(a);

        // One Star_death is made where the throw ends, whether by a hit or at the end of the path,
        // so it is taken off to leave the effects of the hit. A breakable prop that stops the
        // shuriken makes 2 and counts as 1.
        var actual = new Outcome(steps < FullFlight, a.Shakes, a.Sounds("zuvo_target_hit"), a.Made("Star_death") - 1);
        // Compares by value, as records do, and uses Assert.True so that the message can carry the
        // row's label.
        Assert.True(expected == actual, $"{what}: expected {expected}, got {actual}");
        check(a);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_loose_body_struck_is_pushed_away_from_the_shuriken_and_the_fire_shuriken_flies_on(bool fire, bool stops)
    {
        using var a = new Arena("""
            { "name": "propPhiziks_crate", "tag": "StopFly", "position": [3, 0.8, 30],
              "behaviours": [ { "type": "BoxCollider" }, { "type": "RigidBody", "Mass": 100, "UseGravity": false } ] }
            """, fire ? 4 : 1);
        a.T.Step();
        Assert.Equal(stops, Fly(a) < FullFlight);
        a.PhysicsStep();

        // Struck about 0.6 in front of its centre, it takes 1000 times that as an impulse.
        Vec3 v = a.Find("propPhiziks_crate").GetComponent<RigidBody>()!.Velocity;
        // An impulse of about 600 on a mass of 100 gives a speed of about 6 along z, the middle of
        // the allowed range. Gravity is off and the hit is head-on, so x and y stay near zero.
        Assert.True(v.Z is > 3 and < 9 && MathF.Abs(v.X) < 0.01f && MathF.Abs(v.Y) < 0.01f, $"velocity {v}");
        Assert.Equal((1, 1), (a.Shakes, a.Sounds("zuvo_target_hit")));
    }

    [Fact]
    public void A_coin_adds_4_to_the_levels_coins_plays_a_money_sound_and_bursts_while_the_shuriken_flies_on()
    {
        using var a = new Arena("""
            { "name": "coin", "tag": "money", "position": [3, 0.8, 30], "behaviours": [ { "type": "MeshRenderer", "Mesh": "mesh/sphere" },
              { "type": "SphereCollider", "IsTrigger": true }, { "type": "Coin", "Mesh": "coin" } ] }
            """);
        a.T.Step();
        int before = a.Gc.Coins.Earned;

        // An exact count, not just an upper bound: the coin must not shorten the flight by a
        // single step.
        Assert.Equal(FullFlight, Fly(a));
        Assert.Equal(before + 4, a.Gc.Coins.Earned);
        // Which of the seven sounds plays is left open, so the sum over them must be one. The
        // names on either side, 0 and 8, must stay unused.
        Assert.Equal(1, Enumerable.Range(1, 7).Sum(n => a.Sounds($"money_{n}")));
        Assert.Equal((0, 0), (a.Sounds("money_0"), a.Sounds("money_8")));
        // The reference is kept because the coin is hidden first and removed only later, when its
        // existence is asked about again.
        SceneObject coin = a.Find("coin");
        Assert.False(coin.GetComponent<MeshRenderer>()!.Enabled);
        a.T.StepSeconds(3.1);
        Assert.False(coin.Exists());
    }

    [Fact]
    public void A_wall_thinner_than_the_step_between_two_path_points_still_stops_the_shuriken()
    {
        using var a = new Arena("""
            { "name": "wall_thin", "tag": "StopFly", "position": [3, 0.8, 30.3], "behaviours": [ { "type": "BoxCollider", "Size": [4, 2, 0.05] } ] }
            """);
        a.T.Step();
        // 12 points over 33 units: the shuriken jumps 3 units a step, from z 27 to 30 and on to 33.
        Shuriken shuriken = a.Throw(Arena.Straight(12));
        // The first step only starts the shuriken and the second stands at z 15, so the eighth
        // would reach z 33, past the wall. Unhindered, this path would end on step 12, so a
        // shuriken at rest by now was stopped by the wall.
        a.PhysicsStep(8);
        Assert.False(shuriken.IsFlying);
        Assert.Equal((1, 1), (a.Shakes, a.Sounds("zuvo_target_hit")));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(4, true)]
    public void A_shuriken_made_against_a_wall_is_struck_before_its_first_frame_and_still_ends_the_throw_once(int stage, bool fire)
    {
        using var a = new Arena("""
            { "name": "wall_near", "tag": "StopFly", "position": [3, 0.8, 15], "behaviours": [ { "type": "BoxCollider" } ] }
            """, stage, waitTime: 0.1f);
        a.T.Step();
        Shuriken shuriken = a.Throw(Arena.Straight(70));
        a.PhysicsStep();

        // The ordinary shuriken is finished by the strike, and the fire one is still flying after
        // the same shake and sound.
        Assert.Equal((!fire, 1, 1), (!shuriken.IsFlying, a.Shakes, a.Sounds("zuvo_target_hit")));
        // The throw sound belongs to the shuriken's start, which the ordinary one never reaches
        // here.
        Assert.Equal(fire ? 1 : 0, a.Sounds("throw"));
        // Two seconds leave room for the fire shuriken's remaining flight and the short wait
        // before the throw is judged.
        a.T.StepSeconds(2);
        Assert.Single(a.Analytics.Events, e => e.StartsWith("stage_finish", StringComparison.Ordinal));
        string trail = fire ? "Fire_1" : "Base";
        // The ordinary shuriken ended before it could make a trail. The fire one made its trail
        // once, and it must be gone after the flight.
        Assert.Equal((fire ? 1 : 0, false), (a.Made(trail), a.Find(stage + "_allObjects").FindChild(trail).Exists()));
    }
}
