/*
 * Exercises the scene as a whole: requesting, holding and switching scenes, finding objects, and
 * poses under a parent. The loading tests write small scenes with TwoScenes, open "first" through
 * LoadFirstScene, then request another and step frames, because a request alone changes nothing
 * until a frame ends. The others build their objects by hand in a TestEngine without content.
 */
using Arcstar.Platform.Content;

namespace Arcstar.Platform.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// The catalogue's order gives the build indices, "first" 0 and "second" 1. The object names
    /// differ between the scenes, so finding "Old" tells which one is loaded.
    /// </summary>
    private static ContentFixture TwoScenes() => new ContentFixture()
        .Catalogue("first", "second")
        .Scene("first", """[ { "name": "Old", "tag": "Enemy" } ]""")
        .Scene("second", """[ { "name": "New", "children": [ { "name": "Kid", "tag": "Enemy" } ] } ]""");

    [Fact]
    public void Loading_by_name_and_by_index_replaces_the_scene_at_the_end_of_the_frame()
    {
        using var c = TwoScenes();
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("first");
        Assert.Equal(("first", 0), (t.Scene.Name, t.Scene.BuildIndex));
        SceneObject old = t.Scene.Find("Old")!;
        t.Scene.LoadScene("second");
        // The request leaves the old objects alive, so code that runs later in the same frame can
        // still use them.
        Assert.True(old.Exists());
        t.Step();
        Assert.False(old.Exists());
        Assert.Equal(("second", 1), (t.Scene.Name, t.Scene.BuildIndex));
        t.Scene.LoadScene(0);
        t.Step();
        Assert.NotNull(t.Scene.Find("Old"));
        // Unknown scenes are refused at the call, not at the frame's end. Assert.Throws wants the
        // exact type, so a bad name and a bad index must raise different exceptions although one
        // derives from the other.
        Assert.Throws<ArgumentException>(() => t.Scene.LoadScene("third"));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Scene.LoadScene(7));
    }

    [Fact]
    public void A_held_load_waits_with_the_old_scene_whole_until_it_is_let_go()
    {
        using var c = TwoScenes();
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("first");
        t.Scene.HoldRequestedLoads = true;
        t.Scene.LoadScene("second");
        // One frame would be enough for a load that is not held; after two, the old scene is still
        // there and the request is still on record.
        t.Step();
        t.Step();
        Assert.Equal(("first", "second"), (t.Scene.Name, t.Scene.RequestedScene));
        Assert.NotNull(t.Scene.Find("Old"));
        t.Scene.HoldRequestedLoads = false;
        t.Step();
        Assert.Equal(("second", null), (t.Scene.Name, t.Scene.RequestedScene));
    }

    [Fact]
    public void A_background_load_climbs_to_0_9_then_switches_on_its_own()
    {
        using var c = TwoScenes();
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("first");
        Assert.Null(t.Scene.PendingLoad);
        SceneLoadOperation op = t.Scene.LoadSceneAsync("second");
        Assert.Equal(0f, op.Progress);
        // The first frame brings the load to 0.9 with the old scene still in place, and the second
        // makes the switch, which is when Progress reaches 1 and PendingLoad is cleared.
        t.Step();
        Assert.Equal((0.9f, false, "first"), (op.Progress, op.IsDone, t.Scene.Name));
        Assert.Same(op, t.Scene.PendingLoad);
        t.Step();
        Assert.Equal((1f, true, "second"), (op.Progress, op.IsDone, t.Scene.Name));
        Assert.Null(t.Scene.PendingLoad);
    }

    /// <summary>Stands for a window's renderer: a load under one reads on a worker thread.</summary>
    private sealed class NoDrawing : IFrameRenderer
    {
        public void Render(Engine engine) { }
    }

    [Fact]
    public void Drawn_in_a_window_a_background_load_reads_on_a_worker_and_a_broken_scene_fails_on_the_main_thread()
    {
        using var c = TwoScenes().Scene("broken", """[ { "name": "X", "behaviours": [ { "type": "NoSuchBehaviour" } ] } ]""");
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("first");
        // Must be set before the background load is requested, since having a renderer is what
        // moves the reading to a worker.
        t.Engine.Renderer = new NoDrawing();
        SceneLoadOperation op = t.Scene.LoadSceneAsync("second");
        // The frames go on while the worker reads; a busy machine may take a while to run it.
        for (int i = 0; i < 10_000 && !op.IsDone; i++)
        {
            t.Step();
            if (!op.IsDone) Assert.Equal("first", t.Scene.Name);
            Thread.Sleep(1);
        }
        Assert.Equal((1f, true, "second"), (op.Progress, op.IsDone, t.Scene.Name));

        t.Scene.LoadSceneAsync("broken");
        // The request itself lies outside the assertion, so it must not throw: the worker's
        // failure has to come out of a later Step on this thread. If it never does, the loop runs
        // out and Assert.Throws fails instead of hanging.
        var e = Assert.Throws<ContentException>(() =>
        {
            for (int i = 0; i < 10_000; i++)
            {
                t.Step();
                Thread.Sleep(1);
            }
        });
        Assert.Contains("NoSuchBehaviour", e.Message, StringComparison.Ordinal);
        Assert.Equal("second", t.Scene.Name);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_with_their_routines()
    {
        using var c = TwoScenes();
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("first");
        SceneObject music = t.Create("backSound");
        Runner r = music.AddComponent<Runner>();
        int ticks = 0;
        IEnumerator<Wait> Tick() { while (true) { ticks++; yield return Wait.NextFrame; } }
        r.StartRoutine(Tick());
        t.Scene.KeepAcrossLoads(music);
        t.Scene.LoadScene("second");
        t.Step(3);
        Assert.True(music.Exists());
        Assert.Same(music, t.Scene.Find("backSound"));
        // One tick comes from StartRoutine and one from each of the three frames, so the frame
        // that switches scenes costs the routine no turn.
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void Finding_sees_active_objects_in_hierarchy_order_and_never_destroyed_ones()
    {
        using var t = new TestEngine();
        SceneObject a = t.Create("A");
        SceneObject b1 = t.Create("B", a.Transform);
        b1.Tag = "Enemy";
        SceneObject off = t.Create("Off");
        // This one is active itself but sits under "Off", so deactivating the parent must hide it
        // from the scene's searches, while FindChild and includeInactive, asked of the parent
        // directly, still reach it.
        SceneObject b2 = t.Create("B", off.Transform);
        b2.Tag = "Enemy";
        b2.AddComponent<Runner>();
        off.SetActive(false);
        SceneObject b3 = t.Create("B");
        b3.Tag = "Enemy";

        Assert.Same(b1, t.Scene.Find("B"));
        Assert.Same(b1, t.Scene.Find("A/B"));
        Assert.Null(t.Scene.Find("Off/B"));
        Assert.Same(b2, off.FindChild("B"));
        // b2 carries the tag too and is left out for its inactive parent; b1 comes before b3
        // because "A" stands before the root "B" in the hierarchy.
        Assert.Equal([b1, b3], t.Scene.FindAllWithTag("Enemy"));
        Assert.Null(t.Scene.FindComponent<Runner>());
        Assert.Same(b2.GetComponent<Runner>(), off.GetComponentInChildren<Runner>(includeInactive: true));

        t.Scene.Destroy(b1);
        t.Step();
        Assert.False(b1.Exists());
        Assert.Same(b3, t.Scene.Find("B"));
        Assert.Null(a.FindChild("B"));
        Assert.Equal([b3], t.Scene.FindAllWithTag("Enemy"));
    }

    [Fact]
    public void World_pose_follows_the_parent_and_survives_reparenting()
    {
        using var t = new TestEngine();
        SceneObject parent = t.Create("p");
        parent.Transform.LocalPosition = new Vec3(10, 0, 0);
        parent.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        SceneObject child = t.Create("c", parent.Transform);
        child.Transform.LocalPosition = new Vec3(0, 0, 1);
        // The parent's quarter turn about y takes the child's local (0, 0, 1) to (1, 0, 0), and
        // adding the parent's (10, 0, 0) gives (11, 0, 0).
        Assert.True(Vec3.Distance(new Vec3(11, 0, 0), child.Transform.Position) < 1e-5f);
        parent.Transform.LocalPosition = new Vec3(0, 5, 0);
        Assert.True(Vec3.Distance(new Vec3(1, 5, 0), child.Transform.Position) < 1e-5f);
        child.Transform.SetParent(null);
        Assert.True(Vec3.Distance(new Vec3(1, 5, 0), child.Transform.Position) < 1e-5f);
        // The child never had a rotation of its own; the 90 degrees were the parent's, so leaving
        // the parent must write them into the child for its world pose to stay.
        Assert.Equal(90, child.Transform.EulerAngles.Y, 3);
    }
}
