/*
 * Checks what a barrel's explosion does to enemies, loose bodies, breakable props and other
 * barrels. Small builders write the objects as JSON, Stage puts them in an arena and steps it
 * once, and the tests then either call SetOff or throw a shuriken through the barrels. Distances
 * are laid out from Centre, since both death and push depend on how far an object is from the
 * blast.
 */
using Arcstar.Game.Tests.Throw;
using Arcstar.Platform.Physics;

namespace Arcstar.Game.Tests.Props;

public class ExplosionTests
{
    /// <summary>
    /// The drum stands on the line of a straight throw, so the same place serves the tests that
    /// call SetOff and the one that throws.
    /// </summary>
    private static readonly Vec3 Centre = new(3, 0.8f, 30);

    /// <summary>A barrel at <paramref name="at"/>: the root with the barrel behaviour, its "barrel" trigger and its fuse.</summary>
    private static string Barrel(string name, Vec3 at) => $$"""
        { "name": "{{name}}", "position": [{{at.X}}, {{at.Y}}, {{at.Z}}],
          "behaviours": [ { "type": "ExplosiveBarrel", "Barrel": "{{name}}/barrel", "Fuse": "{{name}}/fuse" } ],
          "children": [
            { "name": "barrel", "tag": "StopFly", "behaviours": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [0.8, 1, 0.8] } ] },
            { "name": "fuse", "position": [0, 0.6, 0] } ] }
        """;

    private static string Enemy(string name, Vec3 at) => $$"""
        { "name": "{{name}}", "tag": "StopFly", "position": [{{at.X}}, {{at.Y}}, {{at.Z}}],
          "behaviours": [ { "type": "Enemy", "EnemyType": "Stationary" } ] }
        """;

    /// <summary>A small loose ball of mass 150, so that its speed after the blast is the impulse's share of the full force.</summary>
    private static string Ball(string name, Vec3 at, string tag = "Untagged", bool kinematic = false, bool mesh = false) => $$"""
        { "name": "{{name}}", "tag": "{{tag}}", "position": [{{at.X}}, {{at.Y}}, {{at.Z}}], "scale": 0.2, "behaviours": [
            { "type": "RigidBody", "Mass": 150, "UseGravity": false, "IsKinematic": {{(kinematic ? "true" : "false")}} },
            {{(mesh ? """{ "type": "MeshCollider", "Mesh": "mesh/sphere" }""" : """{ "type": "SphereCollider" }""")}} ] }
        """;

    /// <summary>
    /// The long wait keeps the stage's judgement out of the test, and the first step comes before
    /// anything is set off so that the objects have begun.
    /// </summary>
    private static Arena Stage(params string[] objects)
    {
        var a = new Arena(string.Join(", ", objects), waitTime: 1000);
        a.T.Step();
        return a;
    }

    private static ExplosiveBarrel BarrelOf(Arena a, string name = "drum") => a.Find(name).GetComponent<ExplosiveBarrel>()!;

    private static RigidBody Body(Arena a, string name) => a.Find(name).GetComponent<RigidBody>()!;

    /// <summary>
    /// The shares fall in a straight line to 0 at a radius of 3, measured to the ball's nearest
    /// point: at 1.5 that point is 1.4 away, and 1 - 1.4 / 3 = 0.533. At exactly 3.0 the enemy
    /// lives, but the ball, at 2.9, still gets 0.033.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, 0.867f)]
    [InlineData(1.5f, true, 0.533f)]
    [InlineData(2.9f, true, 0.067f)]
    [InlineData(3.0f, false, 0.033f)]
    [InlineData(3.2f, false, 0f)]
    public void An_explosion_kills_enemies_strictly_inside_its_radius_and_throws_loose_bodies_by_their_nearest_point(float distance, bool dies, float share)
    {
        // The enemy stands at the distance; the ball's nearest point is 0.1 closer than its centre.
        using Arena a = Stage(Barrel("drum", Centre), Enemy("enemy_1", Centre + new Vec3(0, 0, distance)), Ball("ball", Centre + new Vec3(-distance, 0, 0)));
        // The results are read without a step in between, so the deaths and the velocities must be
        // set within SetOff itself.
        BarrelOf(a).SetOff();

        Assert.Equal(dies, a.Find("enemy_1").GetComponent<Enemy>()!.IsDead);
        Vec3 v = Body(a, "ball").Velocity;
        // A full impulse of 150 on a mass of 150 gives a speed of 1, so the speed equals the
        // share.
        Assert.Equal(share * 150 / 150, v.Length(), 2);
        if (share > 0) Assert.True(v.X < 0 && v.Y > 0, $"away from the barrel and lifted by the upward modifier: {v}");
    }

    [Fact]
    public void An_explosion_frees_kinematic_bodies_and_their_mesh_colliders_but_spares_the_shuriken_notExplos_and_the_boss()
    {
        using Arena a = Stage(Barrel("drum", Centre),
            Ball("crate", Centre + new Vec3(1, 0, 0), kinematic: true, mesh: true),
            Ball("rock_notExplos", Centre + new Vec3(-1, 0, 0)),
            Ball("boss_arm", Centre + new Vec3(0, 0, 1), tag: "boss", kinematic: true));
        // Three equal points make a path of no length, which places the shuriken inside the blast,
        // 1 from the centre, with no motion of its own to confuse the velocity check.
        Shuriken s = a.Throw([Centre + new Vec3(0, 0, -1), Centre + new Vec3(0, 0, -1), Centre + new Vec3(0, 0, -1)]);
        BarrelOf(a).SetOff();

        RigidBody crate = Body(a, "crate");
        Assert.False(crate.IsKinematic);
        Assert.False(crate.GetComponent<MeshCollider>()!.Enabled);
        // A kinematic body takes no impulse, so the crate must be freed before it is pushed for
        // this to hold.
        Assert.True(crate.Velocity.X > 0);
        // The rock is loose, untagged and only 1 away, so nothing but its name keeps it at rest.
        Assert.Equal(Vec3.Zero, Body(a, "rock_notExplos").Velocity);
        Assert.True(Body(a, "boss_arm").IsKinematic);
        Assert.Equal(Vec3.Zero, s.GetComponent<RigidBody>()!.Velocity);
    }

    /// <summary>
    /// The enemy tells whether drum_B went off: it stands 5 from drum_A, out of reach, but 2.5 from
    /// drum_B. In the stage 1 case the shuriken ends at drum_A, so drum_B is touched by the blast
    /// alone; in the stage 4 case it flies on through both.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(4, true)]
    public void A_barrel_in_anothers_blast_is_not_set_off_but_the_fire_shuriken_sets_off_each_barrel_it_passes_once(int stage, bool fire)
    {
        // Barrel B is inside A's radius; the enemy is in B's radius only.
        var a = new Arena(string.Join(", ", Barrel("drum_A", Centre), Barrel("drum_B", Centre + new Vec3(0, 0, 2.5f)),
            Enemy("enemy_1", Centre + new Vec3(0, 0, 5))), stage, waitTime: 1000);
        using (a)
        {
            a.T.Step();
            Shuriken s = a.Throw(Arena.Straight(70));
            for (int i = 0; i < 70 && s.IsFlying; i++) a.PhysicsStep();

            // An exploded drum loses its "barrel" child, so that child's existence shows whether
            // the drum was set off.
            Assert.False(a.Find("drum_A").FindChild("barrel").Exists());
            Assert.Equal(!fire, a.Find("drum_B").FindChild("barrel").Exists());
            Assert.Equal(fire, a.Find("enemy_1").GetComponent<Enemy>()!.IsDead);
            // One shake goes with one explosion, so 2 also rules out a drum being set off twice by
            // the same pass.
            Assert.Equal(fire ? 2 : 1, a.Shakes);
        }
    }

    /// <summary>
    /// The crate and the box stand 1 to either side of the drum, well within its radius. Neither
    /// names a broken version, so the test looks only at the flags and at the strength that was
    /// handed on.
    /// </summary>
    [Fact]
    public void Breakables_and_money_boxes_in_the_blast_break_with_strength_200()
    {
        using Arena a = Stage(Barrel("drum", Centre),
            $$"""
            { "name": "brokenProps_crate", "tag": "StopFly", "position": [4, 0.8, 30], "behaviours": [
                { "type": "RigidBody", "IsKinematic": true }, { "type": "BoxCollider" }, { "type": "Breakable" } ] },
            { "name": "moneyBox_1", "tag": "StopFly", "position": [2, 0.8, 30], "behaviours": [
                { "type": "RigidBody", "IsKinematic": true }, { "type": "BoxCollider" }, { "type": "MoneyBox" } ] }
            """);
        Breakable crate = a.Find("brokenProps_crate").GetComponent<Breakable>()!;
        MoneyBox box = a.Find("moneyBox_1").GetComponent<MoneyBox>()!;
        BarrelOf(a).SetOff();

        Assert.Equal((true, 200f), (crate.IsBroken, crate.Power));
        Assert.Equal((true, 200f), (box.IsBroken, box.Power));
        // IsBroken is set at once, but the crate's removal is looked at only after a frame has
        // passed.
        a.T.Step();
        Assert.False(a.Scene.Find("brokenProps_crate").Exists());
    }
}
