/*
 * Compares objects taken from spares with objects built on the spot. Play runs one scenario with
 * or without Prepare and returns what the behaviours logged, where the objects stood and how many
 * instances were built, and the first test demands that only the last of these differs. The second
 * class measures that taking a spare and playing its particles allocates no managed memory on the
 * calling thread.
 */
using Arcstar.Platform.Content;
using Arcstar.Platform.Effects;

namespace Arcstar.Platform.Tests.Core;

/// <summary>Copies of a template built ahead (<see cref="Scene.Prepare"/>) and taken by the next instantiations.</summary>
public class SpareTests
{
    /// <summary>
    /// Position and scale are off their defaults, so a spare that loses the template's pose shows
    /// up. "glow" starts inactive, so its behaviour has yet to be created when the instance is
    /// taken.
    /// </summary>
    private const string Spark = """
        { "name": "spark", "position": [0, 1, 0], "scale": 2,
          "behaviours": [ { "type": "Recorder" } ],
          "children": [ { "name": "glow", "active": false, "behaviours": [ { "type": "Recorder" } ] },
                        { "name": "tail", "behaviours": [ { "type": "Recorder" } ] } ] }
        """;

    private static (List<string> Log, string Pose, int Built) Play(bool prepared)
    {
        using var c = new ContentFixture().With("prebaf/spark", Spark).Scene("s", "[]").Scene("t", "[]");
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("s");
        Template spark = t.Engine.Content.LoadTemplate("prebaf/spark")!;
        if (prepared)
        {
            t.Scene.Prepare(spark, 2);
            // The number is how many spares to have ready, not how many to add: asking for 1 with
            // 2 in store leaves 2.
            t.Scene.Prepare(spark, 1);
            Assert.Equal(2, t.Scene.SparesOf(spark));
            // Nothing of a spare is created, enabled or findable before it is taken.
            Assert.Empty(t.Scene.Roots);
            Assert.Null(t.Scene.Find("spark"));
            Assert.Empty(t.Scene.FindComponents<Recorder>());
        }
        var log = new List<string>();
        SceneObject stage = t.Create("stage");
        stage.Transform.Position = new Vec3(5, 0, 0);
        stage.Transform.EulerAngles = new Vec3(0, 90, 0);
        var made = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            // Three are taken from two spares, so the prepared run covers both a taken spare and
            // the fallback to building. Each gets its own position and turn, so that a mixed-up
            // pose cannot go unseen.
            SceneObject o = t.Scene.Instantiate(spark, new Vec3(i, 2, 3), Quat.CreateFromYawPitchRoll(0.5f * i, 0, 0), stage.Transform);
            // includeInactive is needed to reach the recorder on "glow", whose callbacks come only
            // once it is activated below.
            foreach (Recorder r in o.GetComponentsInChildren<Recorder>(includeInactive: true)) r.Log = log;
            made.Add(o);
            t.Step();
        }
        made[0].FindChild("glow")!.SetActive(true);
        t.Scene.Destroy(made[1]);
        t.Step();
        string pose = string.Join("; ", made.Select(o => $"{o.Path} {o.Transform.LocalPosition} {o.Transform.LocalRotation} {o.Transform.LocalScale} {stage.Transform.ChildList.IndexOf(o.Transform)}"));
        int built = t.Scene.InstancesBuilt;
        // Copied because the recorders go on writing to the same list, and the scene change below
        // happens only in the prepared run, which would make the logs differ.
        List<string> played = [.. log];
        if (prepared)
        {
            // By now the spares have all been taken, so one more is made to show that a scene
            // change drops those left over.
            t.Scene.Prepare(spark, 1);
            t.Engine.Scene.LoadScene("t");
            t.Step();
            Assert.Equal(0, t.Scene.SparesOf(spark));
        }
        return (played, pose, built);
    }

    [Fact]
    public void A_taken_spare_lives_as_a_fresh_instance_would_and_the_next_is_built_once_they_run_out()
    {
        (List<string> Log, string Pose, int Built) fresh = Play(prepared: false);
        (List<string> Log, string Pose, int Built) spared = Play(prepared: true);
        Assert.Equal(3, fresh.Built);
        // Two of the three instances came from the spares, and InstancesBuilt does not count
        // those, so only the third is left.
        Assert.Equal(1, spared.Built);
        // Makes sure the scenario really got as far as the late creation of "glow"; two logs that
        // both lacked it would still be equal.
        Assert.Contains("glow.Create", fresh.Log);
        Assert.Equal(fresh.Log, spared.Log);
        Assert.Equal(fresh.Pose, spared.Pose);
    }
}

/// <summary>A prepared effect is taken and played without allocating: its particles are sized when it is built.</summary>
[Collection(AllocationCollection.Name)]
public class SpareAllocationTests
{
    [Fact]
    public void Taking_and_playing_a_prepared_effect_allocates_nothing()
    {
        using var c = new ContentFixture().With("VFX/burst", """
            { "name": "burst", "behaviours": [ { "type": "ParticleEffect", "MaxParticles": 300, "Rate": 200, "Duration": 2, "WhenDone": "Destroy" } ],
              "children": [ { "name": "smoke", "behaviours": [ { "type": "ParticleEffect", "MaxParticles": 50, "Rate": 40 } ] },
                            { "name": "ring", "behaviours": [ { "type": "ParticleEffect", "MaxParticles": 20, "Bursts": [ { "Count": 20 } ] } ] } ] }
            """).Scene("s", "[]");
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("s");
        Template burst = t.Engine.Content.LoadTemplate("VFX/burst")!;
        // Two rounds first, so that the engine's own lists have grown to hold as many effects as will play at once.
        t.Scene.Prepare(burst, 3);
        t.Scene.Instantiate(burst, Vec3.Zero, Quat.Identity);
        t.Scene.Instantiate(burst, Vec3.Zero, Quat.Identity);
        // Outlasts the effect's duration of 2 seconds, so both warm-up effects destroy themselves
        // and only the third spare is left to be measured.
        t.StepSeconds(4);
        Assert.Empty(t.Scene.Roots);
        long before = GC.GetAllocatedBytesForCurrentThread();
        SceneObject third = t.Scene.Instantiate(burst, Vec3.One, Quat.Identity);
        t.Step(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int count = third.GetComponent<ParticleEffect>()!.ParticleCount;
        // Shows that the effect really played, since one that emitted nothing would allocate
        // nothing either. The count and the messages are made after the measurement and do not add
        // to it.
        Assert.True(count > 50, $"{count} particles");
        Assert.True(allocated == 0, $"{allocated} bytes to take and play a prepared effect");
    }
}
