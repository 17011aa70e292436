/*
 * Checks the pace, placing and mix of the enemies that respawn points make, and what stops them.
 * The tests step an arena holding one or two points and then count the children of each point's
 * "allObjects" container. Enemy kinds come from two small templates and are told apart by name
 * alone.
 */
using Arcstar.Game.Tests.Throw;

namespace Arcstar.Game.Tests.Enemies;

public class EnemyRespawnerTests
{
    /// <summary>Two respawn points, each with its own container at its own depth, and the hero.</summary>
    private static Arena TwoPoints() => new("""
        { "name": "hero", "tag": "Player", "position": [3, 0, 15], "behaviours": [ { "type": "HeroController" } ] },
        { "name": "near", "position": [0, 0, 25], "behaviours": [ { "type": "EnemyRespawner" } ], "children": [ { "name": "allObjects" } ] },
        { "name": "far", "position": [0, 0, 40], "behaviours": [ { "type": "EnemyRespawner" } ], "children": [ { "name": "allObjects", "position": [0, 1, 0] } ] }
        """, content: Templates);

    /// <summary>
    /// Both templates sit at x 9 and z 2: the z is kept as an offset from the point, while the x is
    /// replaced by one from 0 to 5.
    /// </summary>
    private static void Templates(ContentFixture c) => c
        .With(EnemyRespawner.PlainEnemy, """{ "name": "enemy", "position": [9, 0, 2] }""")
        .With(EnemyRespawner.ShieldEnemy, """{ "name": "enemy_shield", "position": [9, 0, 2] }""");

    private static List<SceneObject> Made(Arena a, string point) =>
        [.. a.Find(point + "/allObjects").Transform.Children.Select(t => t.Object)];

    [Fact]
    public void Each_point_makes_an_enemy_at_once_and_then_one_a_second_never_two_shields_in_a_row()
    {
        using Arena a = TwoPoints();
        a.T.Step();
        Assert.Single(Made(a, "near"));
        a.T.StepSeconds(9.99);
        // One enemy at the start and one for each of 10 s make 11; 30 s more make 41.
        Assert.Equal((11, 11), (Made(a, "near").Count, Made(a, "far").Count));
        a.T.StepSeconds(30);

        // Depth is the point's z plus 2, so 25 gives 27 and 40 gives 42; the height of 1 comes
        // from the far container.
        foreach ((string point, float y, float z) in new[] { ("near", 0f, 27f), ("far", 1f, 42f) })
        {
            List<SceneObject> made = Made(a, point);
            Assert.Equal(41, made.Count);
            Assert.All(made, e => Assert.True(e.Transform.Position.X is >= 0 and <= 5 && e.Transform.Position.Y == y && e.Transform.Position.Z == z, $"{point}: {e.Transform.Position}"));
            Assert.True(made.Select(e => e.Transform.Position.X).Distinct().Count() > 30);
            List<bool> shields = [.. made.Select(e => e.Name == "enemy_shield")];
            // The choice is random, so the count has wide bounds; strict alternation would give 20
            // or 21 shields.
            Assert.InRange(shields.Count(s => s), 2, 14);
            Assert.DoesNotContain(shields.Zip(shields.Skip(1)), pair => pair.First && pair.Second);
        }
    }

    [Fact]
    public void Once_the_hero_has_lost_no_more_enemies_come()
    {
        using Arena a = TwoPoints();
        a.T.StepSeconds(3.5);
        a.Find("hero").GetComponent<HeroController>()!.ReactToLoss();
        a.T.StepSeconds(5);
        // Enemies came at 0, 1, 2 and 3 s, and the 5 s after the loss add none.
        Assert.Equal((4, 4), (Made(a, "near").Count, Made(a, "far").Count));
    }

    [Fact]
    public void A_point_without_a_container_or_a_hero_says_so_and_makes_nothing()
    {
        using var a = new Arena("""{ "name": "point", "behaviours": [ { "type": "EnemyRespawner" } ] }""", content: Templates);
        a.T.StepSeconds(2);
        // Exactly one message in 2 s: the point complains once, not every frame.
        Assert.Equal(1, a.Logged("point: a respawn point needs an object \"allObjects\" and a hero tagged \"Player\"; it makes no enemies"));
        Assert.DoesNotContain(a.Scene.Roots, r => r.Name.StartsWith("enemy", StringComparison.Ordinal));
    }
}
