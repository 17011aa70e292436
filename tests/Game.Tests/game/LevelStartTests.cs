/*
 * Runs levels in a test engine to check how a level opens, how its stages are judged and how play
 * moves on to the next stage. Most tests describe the level with a LevelLayout, adjust the save if
 * needed, call Start, then act through the controller's Flow and step frames or seconds. Layout
 * and save have to be set before Start, because the opening state follows from them. Outcomes are
 * read from the controller's Stage, the heroes' HasLost and the scene objects. The win rule itself
 * is also tested on bare enemies, without a level.
 */
using Arcstar.Platform.Navigation;
using Arcstar.Platform.Physics;
using Arcstar.Platform.Rendering;

namespace Arcstar.Game.Tests.game;

public class LevelStartTests
{
    /// <summary>
    /// Stationary is a hostile type and the enemy starts alive, so an untouched copy loses its
    /// stage; a test that needs a win sets IsDead itself.
    /// </summary>
    private const string DeadlessEnemy = """{ "name": "enemy", "behaviours": [ { "type": "Enemy", "EnemyType": "Stationary" } ] }""";

    /// <summary>
    /// A shorter level uses the last of the four stage places, so three stages open at 5 - 3 = 2
    /// and root 1 stays inactive. The camera's z is 75 * 2 - 64 = 86, and the grid centre lies 21
    /// further on, at 107.
    /// </summary>
    [Fact]
    public void A_three_stage_level_starts_at_stage_2_with_its_camera_grid_and_tutorial()
    {
        using var f = new LevelFixture();
        f.Level(new LevelLayout { Stage = 2, StageCount = 3 });
        GameController gc = f.Start("level_5");

        Assert.Equal(new Vec3(3, 11, 86), gc.Transform.Position);
        Assert.Equal([false, true, false, false], Enumerable.Range(1, 4).Select(s => f.Root(LevelLayout.StageRoot(s)).ActiveSelf));
        Assert.Equal([false, true, false, false], Enumerable.Range(1, 4).Select(s => f.Root(LevelLayout.Plane(s)).ActiveSelf));
        Assert.True(f.Root("Tutorial").ActiveSelf);
        Assert.Equal(new Vec3(3, 0, 107), GridGraph.Find(f.T.Engine)!.Center);
        Assert.Same(f.Hero(2), gc.Hero);
    }

    /// <summary>
    /// The first stage is 5 less the stage count: 1 of four, or 3 of two. Stages 2 and 4 of four
    /// come later and show no hint. A bonus level shows it even at stage 3 of four, and a learnt
    /// tutorial overrides both cases.
    /// </summary>
    [Theory]
    [InlineData(1, 4, false, false, true)]
    [InlineData(3, 2, false, false, true)]
    [InlineData(2, 4, false, false, false)]
    [InlineData(4, 4, false, false, false)]
    [InlineData(3, 4, true, false, true)]
    [InlineData(1, 4, false, true, false)]
    [InlineData(3, 4, true, true, false)]
    public void The_tutorial_shows_on_a_levels_first_stage_or_a_bonus_level_until_a_stage_is_won_and_is_gone_otherwise(
        int stage, int stages, bool bonus, bool learnt, bool shown)
    {
        using var f = new LevelFixture();
        f.Level(new LevelLayout { Stage = stage, StageCount = stages, Bonus = bonus });
        f.WithSave(s => s.TutorialComplete = learnt);
        GameController gc = f.Start("level_5");

        Assert.Equal(75 * stage - 64, gc.Transform.Position.Z);
        // SingleOrDefault throws if two live tutorials exist, so a duplicate fails the test too.
        SceneObject? tutorial = f.T.Scene.Roots.SingleOrDefault(r => r.Name == "Tutorial" && !r.IsDestroyed);
        Assert.Equal(shown, tutorial is { ActiveSelf: true });
        // A tutorial that is not shown has to be gone from the scene; being merely inactive is not
        // enough.
        Assert.Equal(!shown, tutorial is null);
    }

    [Fact]
    public void The_first_won_stage_marks_the_tutorial_learnt_in_the_save_file_and_a_restart_shows_no_hint()
    {
        using var f = new LevelFixture();
        f.Level(new LevelLayout());
        GameController gc = f.Start("level_5");
        Assert.False(f.SavedFile().TutorialComplete);

        gc.Flow.WinStage();
        // No frame is stepped between the win and this read, so WinStage has to write the file
        // within the call.
        Assert.True(f.SavedFile().TutorialComplete);
        gc.Levels.Restart();
        f.T.Step(2);
        Assert.DoesNotContain(f.T.Scene.Roots, r => r.Name == "Tutorial" && !r.IsDestroyed);
    }

    [Fact]
    public void The_first_touch_removes_the_tutorial()
    {
        using var f = new LevelFixture();
        f.Level(new LevelLayout());
        f.Start("level_5");
        // Five frames without a touch show that the removal below comes from the pointer and not
        // from the first frames passing.
        f.T.Step(5);
        Assert.True(f.Root("Tutorial").ActiveSelf);

        f.Keys.PointerHeld = true;
        f.T.Step();
        Assert.DoesNotContain(f.T.Scene.Roots, r => r.Name == "Tutorial");
    }

    [Fact]
    public void Pad_direction_arrows_are_hidden_at_creation_and_on_every_new_stage()
    {
        static string Pad(int s) => $$"""
            { "name": "pad{{s}}", "tag": "rekoshet", "children": [ { "name": "props", "children": [ { "name": "direction", "children": [
                { "name": "line", "behaviours": [ { "type": "MeshRenderer", "Mesh": "mesh/box" } ] } ] } ] } ] }
            """;
        using var f = new LevelFixture();
        f.Level(new LevelLayout { StageChildren = s => [Pad(s)] });
        GameController gc = f.Start("level_5");
        MeshRenderer Arrow(int s) => f.Root(LevelLayout.StageRoot(s)).FindChild($"pad{s}/props/direction/line")!.GetComponent<MeshRenderer>()!;

        Assert.False(Arrow(1).Enabled);
        Assert.True(Arrow(2).Enabled, "a pad of a stage not yet reached is left alone");
        gc.Flow.WinStage();
        f.T.StepSeconds(1.1);
        Assert.False(Arrow(2).Enabled);
    }

    /// <summary>
    /// The rows fit a tally where a dead hostile counts 1 and a dead civilian 10, and the stage is
    /// won only if it equals the enemies less the living civilians. Two dead hostiles and a living
    /// civilian give 2 = 3 - 1, a win. Two dead hostiles and a dead civilian give 12 against 3, a
    /// loss. One dead civilian among nine living hostiles gives 10 = 10, which counts as a win, so
    /// an at-least comparison or a plain ban on dead civilians would break a row.
    /// </summary>
    public static TheoryData<string, (EnemyType Type, bool Dead)[], bool> Judgements => new()
    {
        { "no enemies at all", [], true },
        { "two hostiles dead, a civilian alive", [(EnemyType.Standard, true), (EnemyType.NonStop, true), (EnemyType.Civilian, false)], true },
        { "one hostile alive, nothing dead", [(EnemyType.Stationary, false)], false },
        { "every hostile dead, a civilian dead", [(EnemyType.Standard, true), (EnemyType.Stationary, true), (EnemyType.Civilian, true)], false },
        { "a running civilian dead with the hostiles", [(EnemyType.Standard, true), (EnemyType.RunningCivilian, true)], false },
        { "one civilian dead, nine hostiles alive", [(EnemyType.Civilian, true), .. Enumerable.Repeat((EnemyType.Standard, false), 9)], true },
        { "one hostile of two alive", [(EnemyType.NonStop, true), (EnemyType.Stationary, false)], false },
        { "only civilians, all alive", [(EnemyType.Civilian, false), (EnemyType.RunningCivilian, false)], true },
    };

    [Theory]
    [MemberData(nameof(Judgements))]
    public void A_stage_is_judged_by_the_tally_of_the_dead_against_the_enemies_less_the_living_civilians(
        string because, (EnemyType Type, bool Dead)[] enemies, bool won)
    {
        using var t = new TestEngine(assemblies: [GameAssembly.Assembly]);
        Enemy[] all = [.. enemies.Select(e =>
        {
            Enemy enemy = t.Create("enemy").AddComponent<Enemy>();
            enemy.EnemyType = e.Type;
            enemy.IsDead = e.Dead;
            return enemy;
        })];
        Assert.True(won == StageFlow.IsWon(all), because);
    }

    [Fact]
    public void The_judgement_waits_one_second_and_counts_only_the_enemies_of_the_active_stage()
    {
        using var f = new LevelFixture();
        f.Level(new LevelLayout { StageChildren = _ => [DeadlessEnemy] });
        GameController gc = f.Start("level_5");
        // Only stage 1's enemy dies while the other stages keep living ones; counting those as
        // well would make the tally too small and lose the stage.
        f.Root(LevelLayout.StageRoot(1)).FindChild("enemy")!.GetComponent<Enemy>()!.IsDead = true;

        gc.Flow.StartJudgement();
        // The two steps bracket the one-second wait: nothing is decided at 0.95 s, and the stage
        // has changed by 1.05 s.
        f.T.StepSeconds(0.95);
        Assert.Equal(1, gc.Stage);
        f.T.StepSeconds(0.1);
        Assert.Equal(2, gc.Stage);
        Assert.False(f.Hero(1).HasLost);
    }

    [Fact]
    public void A_living_hostile_loses_the_stage_at_the_judgement()
    {
        using var f = new LevelFixture();
        f.Level(new LevelLayout { StageChildren = _ => [DeadlessEnemy] }).WithSave(s => s.CurrLevel = 5);
        GameController gc = f.Start("level_5");

        gc.Flow.StartJudgement();
        f.T.StepSeconds(1.05);
        Assert.Equal(1, gc.Stage);
        Assert.True(f.Hero(1).HasLost);
        // The flag belongs to the saved level counter 5, set above, and to stage 1: item (5 - 1) *
        // 4 + 0 = 16.
        Assert.True(gc.Progress.LevelLost[(5 - 1) * 4]);
    }

    /// <summary>
    /// The wait starts at 1 s. Without a bonus the marker replaces it, giving 2.5. A bonus of 2
    /// first raises it to 3, and the marker then adds its 2.5, giving 5.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.5)]
    [InlineData(2f, 5.5)]
    public void A_wait_longer_marker_sets_the_judgement_wait_to_its_world_x_or_adds_it_after_a_time_bonus(float bonus, double wait)
    {
        // The marker's world x is 2.5: 1 of its parent and 1.5 of its own.
        using var f = new LevelFixture();
        f.Level(new LevelLayout
        {
            StageChildren = s => s == 1 ? ["""{ "name": "marks", "position": [1, 0, 0], "children": [ { "name": "wait_longer", "position": [1.5, 0, 0] } ] }"""] : [],
        });
        GameController gc = f.Start("level_5");
        if (bonus > 0) gc.Flow.AddWaitTime(bonus);

        gc.Flow.StartJudgement();
        f.T.StepSeconds(wait - 0.05);
        Assert.Equal(1, gc.Stage);
        f.T.StepSeconds(0.1);
        Assert.Equal(2, gc.Stage);
    }

    /// <summary>
    /// Gravity is the marker's local position: the parent's offset of (4, 4, 4) does not enter the
    /// result. An inactive marker does not count, so the default holds until it is switched on.
    /// </summary>
    [Fact]
    public void Gravity_comes_from_the_stages_marker_once_one_exists_and_from_the_next_stages_after_the_change()
    {
        using var f = new LevelFixture();
        f.Level(new LevelLayout
        {
            StageChildren = s => s switch
            {
                1 => ["""{ "name": "marks", "position": [4, 4, 4], "children": [ { "name": "phizikSetting", "active": false, "position": [0, -20, 5] } ] }"""],
                2 => ["""{ "name": "phizikSetting", "position": [0, -5, 0] }"""],
                _ => [],
            },
        });
        GameController gc = f.Start("level_5");
        PhysicsWorld physics = f.T.Engine.GetSystem<PhysicsWorld>();
        f.T.Step(3);
        Assert.Equal(PhysicsWorld.DefaultGravity, physics.Gravity);

        SceneObject marker = f.Root(LevelLayout.StageRoot(1)).FindChild("marks/phizikSetting")!;
        marker.SetActive(true);
        f.T.Step();
        Assert.Equal(new Vec3(0, -20, 5), physics.Gravity);
        // Moving the marker after it has been read must change nothing, so the value is taken once
        // and not followed each frame.
        marker.Transform.LocalPosition = new Vec3(0, -1, 0);
        f.T.Step();
        Assert.Equal(new Vec3(0, -20, 5), physics.Gravity);

        gc.Flow.WinStage();
        f.T.Step();
        // The old marker is already gone one frame after the win, yet its gravity stays in force
        // until stage 2's marker takes over.
        Assert.False(marker.Exists());
        Assert.Equal(new Vec3(0, -20, 5), physics.Gravity);
        f.T.StepSeconds(1.1);
        Assert.Equal(new Vec3(0, -5, 0), physics.Gravity);
    }

    [Fact]
    public void A_boomerang_marker_is_noticed_within_16_frames_whenever_it_appears_or_goes()
    {
        using var f = new LevelFixture();
        f.Level(new LevelLayout { StageChildren = s => s == 1 ? ["""{ "name": "isBumerang", "active": false }"""] : [] });
        GameController gc = f.Start("level_5");
        SceneObject marker = f.Root(LevelLayout.StageRoot(1)).FindChild("isBumerang")!;
        Assert.False(gc.Flow.BoomerangStage);

        // Counts the frames until the flag has the wanted value. The limit of 40 ends the loop if
        // it never does, and int.MaxValue then fails the range check.
        int FramesUntil(bool value)
        {
            for (int n = 1; n <= 40; n++)
            {
                f.T.Step();
                if (gc.Flow.BoomerangStage == value) return n;
            }
            return int.MaxValue;
        }

        var seen = new HashSet<int>();
        // Stepping a different number of frames before each switch varies where in the checking
        // cycle the marker appears.
        for (int phase = 0; phase < 16; phase++)
        {
            f.T.Step(phase);
            marker.SetActive(true);
            int on = FramesUntil(true);
            marker.SetActive(false);
            int off = FramesUntil(false);
            Assert.InRange(on, 1, 16);
            Assert.InRange(off, 1, 16);
            seen.Add(on);
        }
        // The longest delay has to be exactly 16, which shows that the marker is looked for at
        // intervals and not on every frame.
        Assert.Equal(16, seen.Max());
    }

    [Fact]
    public void Winning_stage_3_of_4_moves_the_camera_to_236_and_removes_stage_3_a_second_after_the_move_begins()
    {
        using var f = new LevelFixture();
        f.Level(new LevelLayout { Stage = 3, StageChildren = _ => [DeadlessEnemy] });
        GameController gc = f.Start("level_5");
        // These references are taken before the win, so that the removal of the same objects can
        // be checked afterwards.
        SceneObject stage3 = f.Root(LevelLayout.StageRoot(3)), plane3 = f.Root(LevelLayout.Plane(3));
        HeroController hero3 = f.Hero(3);
        stage3.FindChild("enemy")!.GetComponent<Enemy>()!.IsDead = true;

        gc.Flow.StartJudgement();
        f.T.StepSeconds(1.05);
        Assert.Equal(4, gc.Stage);
        Assert.False(hero3.Object.ActiveSelf);
        Assert.Contains("Smoke Bomb", f.PlayingOnCamera());
        Assert.True(f.Canvas("Lobby_window/Level_bar/mark_3").ActiveSelf);

        double? moveStart = null, removed = null;
        float lastZ = gc.Transform.Position.Z;
        while (f.T.Engine.Time.GameTime < 5)
        {
            f.T.Step();
            float z = gc.Transform.Position.Z;
            // The camera may only move forward and must not overshoot its goal, 75 * 4 - 64 = 236.
            Assert.InRange(z, lastZ, 236f);
            if (moveStart is null && z > lastZ) moveStart = f.T.Engine.Time.GameTimeD;
            if (removed is null && !stage3.Exists()) removed = f.T.Engine.Time.GameTimeD;
            lastZ = z;
        }

        Assert.NotNull(moveStart);
        Assert.NotNull(removed);
        // Both times are noticed only at frame ends, so the one-second gap is allowed one and a
        // half frames of 1/60 s either way.
        Assert.InRange(removed!.Value - moveStart!.Value, 1 - 1.5 / 60, 1 + 1.5 / 60);
        Assert.False(plane3.Exists());
        Assert.Equal(236, gc.Transform.Position.Z);
        Assert.Equal(new Vec3(3, 0, 257), GridGraph.Find(f.T.Engine)!.Center);
        Assert.True(f.Root(LevelLayout.StageRoot(4)).ActiveSelf && f.Root(LevelLayout.Plane(4)).ActiveSelf);
        Assert.Same(f.Hero(4), gc.Hero);
        Assert.True(f.Hero(4).IsReady);
        Assert.Equal(1, gc.WaitTime);
    }
}
