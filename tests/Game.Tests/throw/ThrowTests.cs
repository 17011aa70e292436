/*
 * Runs one throw from pointer press to verdict, twice: once with every enemy in the line of flight
 * and once with one standing aside. The scene is a JSON list of the hero and his targets handed to
 * an Arena, and the hero's Animator then gets a controller built in code, whose clip events drive
 * the release and the end of the throw. From there the test only presses, releases and steps time,
 * and reads the outcome from the scene, the analytics events and the hero.
 */
using Arcstar.Platform.Animation;

namespace Arcstar.Game.Tests.Throw;

/// <summary>A whole throw: the pointer, the throw clip's events, the flight, the hits and the stage's judgement.</summary>
public class ThrowTests
{
    /// <summary>
    /// With two dollar signs, single braces are plain JSON and double braces are the holes to fill.
    /// </summary>
    private static string Target(string name, float x, float z, string type = "Stationary") => $$"""
        { "name": "{{name}}", "tag": "StopFly", "position": [{{x}}, 0.8, {{z}}],
          "behaviours": [ { "type": "BoxCollider" }, { "type": "Enemy", "EnemyType": "{{type}}" } ] }
        """;

    private const string Hero = """
        { "name": "hero", "tag": "Player", "position": [3, 0, 14],
          "behaviours": [ { "type": "Animator" }, { "type": "HeroController", "ThrowStart": "hero/start", "EndPoint": "endpoint", "HeldShuriken": "hero/held" } ],
          "children": [ { "name": "start", "position": [0, 1, 0.6] }, { "name": "held" } ] }
        """;

    /// <summary>The hero's states: the ready pose, and throws whose clips let the shuriken go at 0.2 s and end at 0.5 s.</summary>
    private static AnimatorController HeroAnimator()
    {
        // EndThrow sits at 0.5 s, the clip's very end, so a look between 0.2 s and 0.5 s finds the
        // shuriken out of the hand.
        AnimationClip Throw(string name) => new AnimationClip(name, 0.5f, false).AddEvent(0.2f, "SpawnShuriken").AddEvent(0.5f, "EndThrow");
        var c = new AnimatorController("hero")
            .AddParameter("readyAttack", AnimatorParameterType.Bool)
            .AddParameter("left", AnimatorParameterType.Trigger)
            .AddParameter("right", AnimatorParameterType.Trigger)
            .AddParameter("lose", AnimatorParameterType.Trigger)
            .AddState("idle", new AnimationClip("idle", 1, true))
            .AddState("ready", new AnimationClip("ready", 1, true))
            .AddState("left", Throw("left"))
            .AddState("right", Throw("right"));
        return c.AddTransition("idle", "ready", 0, null, "readyAttack")
            .AddTransition("ready", "left", 0, null, "left")
            .AddTransition("ready", "right", 0, null, "right")
            .AddTransition("left", "idle", 0, 1f)
            .AddTransition("right", "idle", 0, 1f);
    }

    [Theory]
    [InlineData(false, "win")]
    [InlineData(true, "lose")]
    public void A_straight_throw_kills_the_enemies_in_line_spares_the_civilian_and_the_stage_is_judged(bool enemyAside, string result)
    {
        // The extra enemy stands at x = -1, four units off the line x = 3 that the near and far
        // enemies share, so the throw misses it and the stage is lost. The comma belongs to this
        // string so that the JSON list stays valid when it is empty.
        string aside = enemyAside ? ", " + Target("enemy_aside", -1, 30) : "";
        using var a = new Arena(string.Join(", ", Hero, Target("enemy_near", 3, 25), Target("enemy_far", 3, 38),
            Target("enemy_civil", 8, 30, "Civilian")) + aside, waitTime: 0.5f);
        a.Find("hero").GetComponent<Animator>()!.Controller = HeroAnimator();
        HeroController hero = a.Find("hero").GetComponent<HeroController>()!;
        a.T.Step();

        a.Pointer.Down(0.516f);
        a.T.Step(10);
        a.Pointer.Up();
        // 0.3 s after the release lies between the clip's two events: the held shuriken is hidden
        // and the flying one exists.
        a.T.StepSeconds(0.3);
        Assert.False(a.Find("hero/held").ActiveSelf);
        Assert.NotNull(a.Find("1_allObjects").GetComponentInChildren<Shuriken>());
        // Three seconds leave room for the end event, the flight and the 0.5 s wait before the
        // judgement.
        a.T.StepSeconds(3);

        Assert.True(a.Find("hero/held").ActiveSelf, "the clip's end event gives the held shuriken back");
        Assert.Equal((true, true, false), (Dead(a, "enemy_near"), Dead(a, "enemy_far"), Dead(a, "enemy_civil")));
        Assert.Contains("stage_finish " + result, a.Analytics.Events);
        // A second verdict for the same throw would pass the Contains check above but fail here.
        Assert.Single(a.Analytics.Events, e => e.StartsWith("stage_finish", StringComparison.Ordinal));
        Assert.Equal(enemyAside, hero.HasLost);
    }

    private static bool Dead(Arena a, string name) => a.Find(name).GetComponent<Enemy>()!.IsDead;
}
