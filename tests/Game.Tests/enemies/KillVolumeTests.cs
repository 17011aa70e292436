/*
 * Checks what a kill volume does to a figure that enters it, depending on the figure's name, tag
 * and behaviours. Each case is scene text: the fixed trigger volume plus one figure placed 20
 * units to its side. The single theory steps the arena, moves the figure into the volume, runs
 * physics and reads back whether its enemy died and what health its boss has left.
 */
using Arcstar.Game.Tests.Throw;

namespace Arcstar.Game.Tests.Enemies;

public class KillVolumeTests
{
    /// <summary>
    /// The box is 4 by 2 by 4 around z 30, so it spans y from -1 to 1 and overlaps a capsule
    /// standing at y 0.
    /// </summary>
    private const string Volume = """
        { "name": "pit", "position": [0, 0, 30], "behaviours": [ { "type": "BoxCollider", "Size": [4, 2, 4], "IsTrigger": true }, { "type": "KillVolume" } ] }
        """;

    /// <summary>
    /// The body is kinematic and without gravity, so the figure stays where the test puts it. The
    /// behaviours argument is spliced in straight after the capsule, so a non-empty one has to
    /// begin with a comma; so does children.
    /// </summary>
    private static string Figure(string name, string tag, string behaviours, string children = "") => $$"""
        { "name": "{{name}}", "tag": "{{tag}}", "position": [20, 0, 30],
          "behaviours": [ { "type": "RigidBody", "IsKinematic": true, "UseGravity": false },
            { "type": "CapsuleCollider", "Height": 1.8, "Radius": 0.3, "Center": [0, 0.9, 0] }{{behaviours}} ]{{children}} }
        """;

    private const string Stands = """, { "type": "Enemy", "EnemyType": "Stationary" }""";
    private const string Spared = """, { "type": "Enemy", "EnemyType": "Civilian" }""";
    private const string Boss = """, { "type": "Boss" }""";

    /// <summary>An armour plate of the boss, tagged "boss", on a body of its own.</summary>
    private const string Plate = """
        , "children": [ { "name": "plate", "tag": "boss", "position": [0, 1, 0], "behaviours": [ { "type": "RigidBody", "IsKinematic": true, "UseGravity": false },
            { "type": "BoxCollider", "Size": [0.5, 0.5, 0.2] } ] } ]
        """;

    /// <summary>
    /// The bool is whether the enemy dies and the number the boss health afterwards. 75 means one
    /// hit of 25 from 100; the last case expects 75 as well, so a boss and its plate entering
    /// together count as one hit, not two.
    /// </summary>
    public static TheoryData<string, string, bool, int> Cases => new()
    {
        { "an enemy", Figure("enemy_3", "StopFly", Stands), true, 100 },
        { "a civilian named as an enemy", Figure("enemy_civil", "StopFly", Spared), true, 100 },
        { "a civilian named otherwise", Figure("civilian", "StopFly", Spared), false, 100 },
        { "an enemy not tagged StopFly", Figure("enemy_3", "Untagged", Stands), false, 100 },
        { "a name with enemy and boss", Figure("enemy_boss", "StopFly", Stands + Boss), true, 100 },
        { "an enemy name without an enemy", Figure("enemy_prop", "StopFly", ""), false, 100 },
        { "the boss", Figure("boss", "StopFly", Boss), false, 75 },
        { "a plate of a boss not named so", Figure("king", "Untagged", Boss, Plate), false, 75 },
        { "the boss with a plate, both entering", Figure("boss", "StopFly", Boss, Plate), false, 75 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void What_enters_the_volume_is_hit_by_its_name_and_tag(string what, string figure, bool enemyDies, int bossHealth)
    {
        using var a = new Arena($"{Volume}, {figure}", content: BossTests.BossTemplates);
        a.T.Step();
        // Names differ from case to case, so the figure is found by its starting x of 20.
        SceneObject entering = a.Scene.Roots.Single(r => r.Name != "pit" && r.Transform.Position.X == 20);
        entering.Transform.Position = new Vec3(0, 0, 30);
        a.PhysicsStep(3);

        // A figure without an Enemy counts as not dead, and below, one without a Boss counts as
        // 100, so one pair of assertions serves all the cases.
        Assert.True((entering.GetComponent<Enemy>()?.IsDead ?? false) == enemyDies, what);
        Assert.Equal(bossHealth, entering.GetComponent<Boss>()?.Health ?? 100);
    }
}
