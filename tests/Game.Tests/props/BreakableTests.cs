/*
 * Checks how breakable props and money boxes come apart and how the spilled coins pay out. The
 * tests build an Arena from JSON objects, with Templates supplying the pieces and coins that the
 * props name as their broken version and contents. A prop is broken either by calling Activate
 * directly or by a shuriken sent through Fly, and the outcome is read from what was made, the
 * sounds, the shakes and the coins earned.
 */
using Arcstar.Game.Tests.Throw;
using Arcstar.Platform.Physics;

namespace Arcstar.Game.Tests.Props;

public class BreakableTests
{
    /// <summary>Two loose pieces either side of the prop's centre, and a group of three coins with its "endpoint" 4 up and 6 back.</summary>
    private static void Templates(ContentFixture c) => c
        .With("prebaf/test/pieces", """
            { "name": "pieces", "behaviours": [ { "type": "MadeProbe", "Label": "pieces" } ], "children": [
              { "name": "left", "position": [-0.3, 0, 0], "scale": 0.3, "behaviours": [ { "type": "RigidBody", "UseGravity": false }, { "type": "BoxCollider" } ] },
              { "name": "right", "position": [0.3, 0, 0], "scale": 0.3, "behaviours": [ { "type": "RigidBody", "UseGravity": false }, { "type": "BoxCollider" } ] } ] }
            """)
        .With("prebaf/test/coins", """
            { "name": "coins", "children": [
              { "name": "endpoint", "position": [0, 4, -6] },
              { "name": "coin_1", "position": [-0.3, 0, 0], "behaviours": [ { "type": "MeshRenderer", "Mesh": "mesh/coin" }, { "type": "FlyingCoin" } ] },
              { "name": "coin_2", "behaviours": [ { "type": "MeshRenderer", "Mesh": "mesh/coin" }, { "type": "FlyingCoin" } ] },
              { "name": "coin_3", "position": [0.3, 0, 0], "behaviours": [ { "type": "MeshRenderer", "Mesh": "mesh/coin" }, { "type": "FlyingCoin" } ] } ] }
            """);

    /// <summary>
    /// The crate stands at z = 30 on the line that Fly throws along, so a straight throw meets it
    /// without aiming.
    /// </summary>
    private const string Crate = """
        { "name": "brokenProps_crate", "tag": "StopFly", "position": [3, 0.8, 30], "behaviours": [
            { "type": "BoxCollider" }, { "type": "Breakable", "BrokenVersion": "prebaf/test/pieces" } ] }
        """;

    private const string MoneyBox = """
        { "name": "moneyBox_1", "tag": "StopFly", "position": [3, 0.8, 30], "behaviours": [
            { "type": "BoxCollider" }, { "type": "MoneyBox", "BrokenVersion": "prebaf/test/pieces", "Coins": "prebaf/test/coins" } ] }
        """;

    /// <summary>
    /// The wait of 1000 keeps the stage's judgement far away from the frames a test runs, and the
    /// one step lets the objects begin before they are hit.
    /// </summary>
    private static Arena Stage(string objects)
    {
        var a = new Arena(objects, waitTime: 1000, content: Templates);
        a.T.Step();
        return a;
    }

    /// <summary>
    /// Runs physics steps until the shuriken stops or the steps run out, so the caller has to look
    /// at IsFlying to learn which of the two happened.
    /// </summary>
    private static Shuriken Fly(Arena a, int steps = 70)
    {
        Shuriken s = a.Throw(Arena.Straight(70));
        for (int i = 0; i < steps && s.IsFlying; i++) a.PhysicsStep();
        return s;
    }

    /// <summary>
    /// A strength of 0 or -5 leaves the crate's own power of 100 in force, while 200 replaces it.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(-5f, 100f)]
    [InlineData(200f, 200f)]
    public void A_breakable_breaks_once_into_its_pieces_blown_apart_with_its_own_power_unless_the_blow_brings_one(float strength, float power)
    {
        using Arena a = Stage(Crate + """, { "name": "blow", "position": [3, 0.8, 29] }""");
        Breakable crate = a.Find("brokenProps_crate").GetComponent<Breakable>()!;
        Transform blow = a.Find("blow").Transform;
        crate.Activate(blow, strength);
        // The second blow must be ignored: were it taken, Power would read 1000 and the pieces
        // would be made twice.
        crate.Activate(blow, 1000);
        a.T.Step();

        Assert.Equal(1, a.Made("pieces"));
        Assert.Equal(power, crate.Power);
        Assert.False(a.Scene.Find("brokenProps_crate").Exists());
        // The pieces stand where the crate stood, 0.3 either side of it, and fly apart from the blow 1 behind.
        RigidBody left = a.Scene.Find("pieces/left")!.GetComponent<RigidBody>()!, right = a.Scene.Find("pieces/right")!.GetComponent<RigidBody>()!;
        Assert.True(left.Velocity.X < 0 && right.Velocity.X > 0 && left.Velocity.Z > 0, $"{left.Velocity} {right.Velocity}");
        // The blow lies on the crate's centre line at x = 3, so the two pieces are equally far
        // from it and must leave at the same speed.
        Assert.Equal(left.Velocity.Length(), right.Velocity.Length(), 3);
    }

    [Fact]
    public void A_breakable_hit_by_two_shurikens_breaks_at_the_first_and_the_second_flies_through_where_it_stood()
    {
        using Arena a = Stage(Crate);
        Shuriken first = Fly(a);
        Assert.False(first.IsFlying);
        // The second shuriken must still be in flight when these 60 steps end, which shows that
        // nothing solid was left at the crate's place.
        Shuriken second = Fly(a, 60);

        Assert.True(second.IsFlying);
        Assert.Equal(1, a.Made("pieces"));
        // One shake and one hit sound after two throws show that the second met nothing.
        Assert.Equal((1, 1), (a.Shakes, a.Sounds("zuvo_target_hit")));
    }

    [Fact]
    public void A_money_box_pays_nothing_itself_and_each_spilled_coin_adds_2_when_it_reaches_the_endpoint()
    {
        using Arena a = Stage(MoneyBox);
        int before = a.Gc.Coins.Earned;
        Shuriken s = Fly(a, 40);
        Assert.True(s.IsFlying, "the shuriken flies on through a money box");
        // Breaking the box leaves the total as it was; the money comes only from the coins'
        // arrival.
        Assert.Equal(before, a.Gc.Coins.Earned);

        // The homing share grows by 0.002 a frame: every coin is there within 500 frames.
        a.T.Step(500);
        Assert.Equal(before + 3 * FlyingCoin.Value, a.Gc.Coins.Earned);
        // The sound may be any of money_1 to money_7, so the counts are summed: three coins make
        // three sounds, whichever names were used.
        Assert.Equal(3, Enumerable.Range(1, 7).Sum(n => a.Sounds($"money_{n}")));
        Assert.All(a.Scene.FindComponents<FlyingCoin>(), c => Assert.True(c.Arrived));
    }

    [Fact]
    public void Coins_that_are_gone_before_they_reach_the_endpoint_add_nothing()
    {
        using Arena a = Stage(MoneyBox);
        int before = a.Gc.Coins.Earned;
        Fly(a, 40);
        a.T.Step(20);
        SceneObject coins = a.Scene.Find("coins")!;
        // This guards the test itself: a coin that had already arrived would have paid, and
        // destroying it would prove nothing.
        Assert.True(a.Scene.FindComponents<FlyingCoin>().All(c => !c.Arrived), "still on their way after 20 frames");
        a.Scene.Destroy(a.Scene.Find("coins/coin_1"));
        a.Scene.Destroy(a.Scene.Find("coins/coin_2"));
        a.T.Step(500);

        // Two of the three coins were destroyed on their way, so only coin_3 pays and the total
        // grows by a single Value.
        Assert.Equal(before + FlyingCoin.Value, a.Gc.Coins.Earned);
        Assert.True(coins.Exists());
    }
}
