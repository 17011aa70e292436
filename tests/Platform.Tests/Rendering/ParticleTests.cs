/*
 * Checks the particle effects: how many particles are emitted, how long they live, how they move
 * and when an effect counts as finished. Most tests take a silent effect from the Effect helper,
 * set what they need, start it with Play or Emit and advance the engine's simulated time by steps
 * before reading the particle count or state. Others instantiate effect templates from the game's
 * content and check that they end or loop as expected. The last one builds billboard vertices for
 * a fixed view.
 */
using Arcstar.Platform.Effects;
using Arcstar.Platform.Rendering;

namespace Arcstar.Platform.Tests.Rendering;

public class ParticleTests
{
    /// <summary>
    /// Gives an effect that emits nothing by itself: Rate is 0 and it does not start on its own, so
    /// the particles in a test come from its own bursts, rate or Emit calls.
    /// </summary>
    private static ParticleEffect Effect(TestEngine t, string name = "fx", Transform? parent = null)
    {
        SceneObject o = t.Create(name, parent);
        // The object is inactive while the component is added, so PlayOnStart is already false
        // when it becomes active. Added to an active object, the effect could start before that is
        // set.
        o.SetActive(false);
        ParticleEffect e = o.AddComponent<ParticleEffect>();
        e.PlayOnStart = false;
        o.SetActive(true);
        e.Rate = 0;
        e.Lifetime = new Vec2(0.5f, 0.5f);
        return e;
    }

    [Fact]
    public void Bursts_rates_and_the_cap_decide_how_many_particles_fly()
    {
        using var t = new TestEngine();
        ParticleEffect burst = Effect(t);
        // The second burst fires 3 at 0.2 s and 3 more at 0.3 s. With the 12 from the start that
        // makes 18, and a lifetime of 2 s keeps them all alive for the count.
        burst.Bursts = [new Burst { Time = 0, Count = 12 }, new Burst { Time = 0.2f, Count = 3, Cycles = 2, Interval = 0.1f }];
        burst.Duration = 1;
        burst.Lifetime = new Vec2(2, 2);
        burst.Play();
        t.Step();
        Assert.Equal(12, burst.ParticleCount);
        t.StepSeconds(0.5);
        Assert.Equal(18, burst.ParticleCount);

        ParticleEffect rate = Effect(t, "rate");
        rate.Rate = 30;
        rate.Lifetime = new Vec2(5, 5);
        rate.Duration = 1;
        rate.Play();
        // Runs half a second past the duration, so the count also shows that emission ended: 30 a
        // second for 1 s gives 30, not 45. The range leaves room for one particle more or less at
        // the step boundaries.
        t.StepSeconds(1.5);
        Assert.InRange(rate.ParticleCount, 29, 31);

        ParticleEffect capped = Effect(t, "capped");
        capped.MaxParticles = 5;
        // Emit works without Play, but still stops at MaxParticles.
        capped.Emit(20);
        Assert.Equal(5, capped.ParticleCount);
    }

    [Fact]
    public void Particles_live_their_lifetime_and_the_effect_plays_until_the_last_is_gone()
    {
        using var t = new TestEngine();
        ParticleEffect e = Effect(t);
        e.Duration = 0.2f;
        e.Bursts = [new Burst { Count = 5 }];
        e.Lifetime = new Vec2(0.6f, 0.6f);
        Assert.False(e.IsPlaying);
        e.Play();
        // At 0.3 s emission has ended (0.2 s) but the particles live until 0.6 s, so the effect is
        // playing without emitting. The next 0.4 s passes the end of their life.
        t.StepSeconds(0.3);
        Assert.False(e.IsEmitting);
        Assert.True(e.IsPlaying);
        Assert.Equal(5, e.ParticleCount);
        t.StepSeconds(0.4);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void A_finished_effect_removes_its_object_once_its_children_are_done_too()
    {
        using var t = new TestEngine();
        ParticleEffect root = Effect(t);
        root.Duration = 0.1f;
        root.Bursts = [new Burst { Count = 3 }];
        root.Lifetime = new Vec2(0.2f, 0.2f);
        root.WhenDone = EffectEnd.Destroy;
        // Parented to the root, so playing the root starts this effect too and the root's end has
        // to wait for it.
        ParticleEffect child = Effect(t, "smoke", root.Transform);
        child.Duration = 0.1f;
        child.Bursts = [new Burst { Count = 2 }];
        child.Lifetime = new Vec2(1f, 1f);
        root.Play();
        Assert.True(child.IsEmitting);
        // The root's own particles are gone by now, but the child's live for 1 s. At 1.2 s in
        // total both are done and the root may be destroyed.
        t.StepSeconds(0.6);
        Assert.True(root.Object.Exists(), "the root must wait for its children's particles");
        Assert.True(root.IsPlaying);
        t.StepSeconds(0.6);
        Assert.False(root.Object.Exists());
    }

    [Fact]
    public void Stop_ends_emission_and_can_clear_what_flies()
    {
        using var t = new TestEngine();
        ParticleEffect e = Effect(t);
        // A looping effect does not run out, so the end of emission can only come from Stop.
        e.Looping = true;
        e.Rate = 50;
        e.Lifetime = new Vec2(5, 5);
        e.Play();
        t.StepSeconds(0.5);
        int flying = e.ParticleCount;
        e.Stop();
        // The lifetime of 5 s is far longer than the test, so an unchanged count means that
        // nothing new was emitted, not that births and deaths cancelled out.
        t.StepSeconds(0.5);
        Assert.Equal(flying, e.ParticleCount);
        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void Particles_move_under_gravity_in_world_space_and_with_the_object_in_local_space()
    {
        using var t = new TestEngine();
        ParticleEffect world = Effect(t);
        world.Shape = EmitterShape.Point;
        world.Speed = Vec2.Zero;
        world.Gravity = new Vec3(0, -10, 0);
        world.Lifetime = new Vec2(5, 5);
        world.Emit(1);
        ParticleEffect local = Effect(t, "local");
        local.Space = SimulationSpace.Local;
        local.Shape = EmitterShape.Point;
        local.Speed = Vec2.Zero;
        local.Lifetime = new Vec2(5, 5);
        local.Emit(1);
        // Both objects move after their particles were emitted. The world-space particle must stay
        // at x = 0, while the local one is carried along to x = 3.
        world.Transform.LocalPosition = new Vec3(3, 0, 0);
        local.Transform.LocalPosition = new Vec3(3, 0, 0);
        t.StepSeconds(1);
        Vec3 w = world.Particles[0].Position, l = local.WorldPosition(local.Particles[0], local.Transform.LocalToWorld);
        Assert.Equal(0f, w.X, 3);
        // Falling from rest for 1 s at 10 units/s² covers 10 * 1² / 2 = 5 units. The margin of 0.3
        // allows for the error of moving in discrete steps.
        Assert.InRange(w.Y, -5.3f, -4.7f);
        Assert.Equal(new Vec3(3, 0, 0), l);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Vec3 Run()
        {
            // Each run has a fresh engine with the same seed, so no random state carries over from
            // the first run to the second.
            using var t = new TestEngine(seed: 7);
            ParticleEffect e = Effect(t);
            e.Speed = new Vec2(1, 4);
            e.Emit(10);
            t.Step(10);
            // The last of the ten particles is compared because its values come after the random
            // draws made for the others, so a difference in those would show up here as well.
            return e.Particles[9].Position;
        }
        Assert.Equal(Run(), Run());
    }

    public static TheoryData<string> Templates => new()
    {
        "VFX/Hits/Star_death", "VFX/Hits/Enemy_hit", "VFX/Hits/Boss_hit", "VFX/Hits/Dust", "VFX/Bursts/Coin", "VFX/Bursts/Wood",
        "VFX/Bursts/Money", "VFX/Smoke/Smoke_bomb", "VFX/Smoke/Puff", "VFX/Explosions/Barrel", "VFX/Win/Stage", "VFX/Win/Confetti",
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_one_shot_effect_plays_at_once_and_removes_itself(string path)
    {
        using var t = new TestEngine(ContentFixture.Game);
        SceneObject fx = t.Scene.Instantiate(t.Engine.Content.LoadTemplate(path)!, Vec3.Zero, Quat.Identity);
        ParticleEffect e = fx.GetComponent<ParticleEffect>()!;
        t.Step(2);
        Assert.True(e.IsPlaying);
        Assert.True(e.ParticleCount > 0);
        t.StepSeconds(5);
        Assert.False(fx.Exists(), $"{path} is still there after 5 s");
    }

    [Fact]
    public void The_hand_flame_loops_for_as_long_as_it_is_shown()
    {
        using var t = new TestEngine(ContentFixture.Game);
        SceneObject fire = t.Scene.Instantiate(t.Engine.Content.LoadTemplate("VFX/Hand/Fire")!, Vec3.Zero, Quat.Identity);
        t.StepSeconds(4);
        Assert.True(fire.GetComponent<ParticleEffect>()!.IsPlaying);
        // Hiding the object drops its particles at once, and showing it again must restart the
        // flame without a call to Play.
        fire.SetActive(false);
        Assert.Equal(0, fire.GetComponent<ParticleEffect>()!.ParticleCount);
        fire.SetActive(true);
        t.Step(3);
        Assert.True(fire.GetComponent<ParticleEffect>()!.ParticleCount > 0);
    }

    [Fact]
    public void Billboards_face_the_camera_at_their_size()
    {
        using var t = new TestEngine();
        ParticleEffect e = Effect(t);
        e.Shape = EmitterShape.Point;
        e.Speed = Vec2.Zero;
        e.Size = new Vec2(2, 2);
        e.Emit(1);
        // The camera stands at z = -10 and looks along +z, so a quad facing it lies flat in the
        // plane z = 0 where the particle was emitted.
        var view = new DrawView(new Vec3(0, 0, -10), Vec3.UnitX, Vec3.UnitY, Vec3.UnitZ);
        var mesh = new DynamicMesh();
        Assert.Equal(1, ParticleGeometry.Build(e, view, mesh));
        ReadOnlySpan<DynamicVertex> v = mesh.Vertices;
        Assert.All(v.ToArray(), x => Assert.Equal(0f, x.Position.Z, 4));
        // Two neighbouring edges are measured, so both width and height are 2. A diagonal would be
        // about 2.83.
        Assert.Equal(2f, Vec3.Distance(v[0].Position, v[1].Position), 4);
        Assert.Equal(2f, Vec3.Distance(v[1].Position, v[2].Position), 4);
    }
}
