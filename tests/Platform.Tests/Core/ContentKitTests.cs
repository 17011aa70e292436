/*
 * Checks how content paths starting with '/' resolve against scene roots, and how an instance's
 * overrides change objects inside its template. Tests build JSON content in a ContentFixture, open
 * a TestEngine on its root folder, load scene "s" or instantiate a template, and compare the live
 * objects by reference. The two theories feed in broken JSON and check the wording of the
 * ContentException. Most of the JSON sets fields of the Everything behaviour, so renaming one of
 * those fields breaks these strings as well.
 */
using Arcstar.Platform.Content;

namespace Arcstar.Platform.Tests.Core;

/// <summary>
/// What a kit of templates needs of content: a template that reaches the scene it is placed in by a path from the
/// scene's roots, and an instance that moves, turns, scales or hides an object inside its template.
/// </summary>
public class ContentKitTests
{
    /// <summary>A panel whose button points at the scene's "Hub" (an object and its component) and at its own label.</summary>
    private const string Panel = """
        { "name": "panel", "children": [
          { "name": "button", "behaviours": [ { "type": "Everything", "Target": "/Hub", "Peer": "/Hub", "Anchor": "label" } ] },
          { "name": "label", "position": [0, 1, 0] } ] }
        """;

    /// <summary>
    /// The screen template holds an instance of the panel template, which puts the button two
    /// templates deep once a scene places the screen. The kit has no scene of its own: a test adds
    /// one with Scene, and disposes the fixture after the engine that reads from it.
    /// </summary>
    private static ContentFixture Kit() => new ContentFixture()
        .With("prebaf/panel", Panel)
        .With("prebaf/screen", """{ "name": "screen", "children": [ { "template": "prebaf/panel" } ] }""");

    [Fact]
    public void A_template_reaches_the_objects_of_the_scene_it_is_placed_in_however_deeply_it_is_nested()
    {
        using ContentFixture c = Kit().Scene("s", """
            [ { "name": "Screen", "template": "prebaf/screen" },
              { "name": "Hub", "behaviours": [ { "type": "Everything" } ] } ]
            """);
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("s");

        SceneObject hub = t.Scene.Find("Hub")!;
        // The instance's own name replaces the template root's "screen", while the nested panel
        // keeps its template's name, hence "Screen/panel/button".
        Everything button = t.Scene.Find("Screen/panel/button")!.GetComponent<Everything>()!;
        Assert.Same(hub, button.Target);
        Assert.Same(hub.GetComponent<Everything>(), button.Peer);
        // "label" has no leading slash, so it is looked up from the root of the panel template and
        // not from the button that holds the field.
        Assert.Same(t.Scene.Find("Screen/panel/label")!.Transform, button.Anchor);
    }

    [Fact]
    public void The_scene_files_own_root_wins_over_a_survivor_of_the_same_name()
    {
        using ContentFixture c = Kit().Scene("s", """
            [ { "name": "Screen", "template": "prebaf/screen" }, { "name": "Hub", "behaviours": [ { "type": "Everything" } ] } ]
            """);
        using var t = new TestEngine(c.Root);
        // The survivor has to exist and be marked before the load, so that two roots named Hub are
        // present when the button's path is resolved. It carries an Everything too, so picking it
        // by mistake would show up as a wrong Target and not as a missing component.
        SceneObject survivor = t.Create("Hub");
        survivor.AddComponent<Everything>();
        t.Scene.KeepAcrossLoads(survivor);
        t.Engine.LoadFirstScene("s");

        // Both roots have the same name, so the scene's own one is found by excluding the
        // survivor.
        SceneObject own = t.Scene.Roots.Single(r => r.Name == "Hub" && r != survivor);
        Assert.Same(own, t.Scene.Find("Screen/panel/button")!.GetComponent<Everything>()!.Target);
    }

    [Fact]
    public void A_template_made_during_play_reaches_the_live_scenes_roots()
    {
        using ContentFixture c = Kit();
        using var t = new TestEngine(c.Root);
        SceneObject hub = t.Create("Hub");
        hub.AddComponent<Everything>();
        // No scene file is loaded here. The Hub and its component are made first because
        // Instantiate resolves the button's Target and Peer against the roots that are live at
        // that moment.
        SceneObject made = t.Scene.Instantiate(t.Engine.Content.LoadTemplate("prebaf/panel")!);
        Assert.Same(hub, made.FindChild("button")!.GetComponent<Everything>()!.Target);
    }

    [Fact]
    public void In_a_scene_file_a_path_from_the_roots_is_its_own_path()
    {
        // A refers to B before B appears in the file, so the path cannot be settled while A is
        // being read.
        using var c = new ContentFixture().Scene("s", """
            [ { "name": "A", "behaviours": [ { "type": "Everything", "Target": "/B/C" } ] }, { "name": "B", "children": [ { "name": "C" } ] } ]
            """);
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("s");
        Assert.Same(t.Scene.Find("B/C"), t.Scene.Find("A")!.GetComponent<Everything>()!.Target);
    }

    /// <summary>
    /// Each row holds a label for the failure output, the scene's objects and a part of the
    /// expected message. In the first two rows the message names the panel's file and an object
    /// path starting at "panel", because the bad path was written in the template; in the last two
    /// it names the scene file. A Hub without the component satisfies Target, a SceneObject field,
    /// and fails at Peer.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "no such root in the scene", """[ { "name": "Screen", "template": "prebaf/screen" } ]""",
          "prebaf/panel.json: object 'panel/button', Everything.Target: no object at path '/Hub' among the roots of the scene" },
        { "the root lacks the component", """[ { "name": "Screen", "template": "prebaf/screen" }, { "name": "Hub" } ]""",
          "prebaf/panel.json: object 'panel/button', Everything.Peer: object '/Hub' has no Everything" },
        { "a scene path that is missing", """[ { "name": "A", "behaviours": [ { "type": "Everything", "Target": "/B" } ] } ]""",
          "scenes/s.json: object 'A', Everything.Target: no object at path '/B' in this file" },
        { "a bare slash", """[ { "name": "A", "behaviours": [ { "type": "Everything", "Target": "/" } ] } ]""",
          "scenes/s.json: object 'A', Everything.Target: a path from the scene's roots needs the names after '/'" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_path_from_the_roots_that_finds_nothing_names_the_file_the_object_and_the_field(string what, string objects, string expected)
    {
        using ContentFixture c = Kit().Scene("s", objects);
        using var t = new TestEngine(c.Root);
        ContentException e = Assert.Throws<ContentException>(() => t.Engine.LoadFirstScene("s"));
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{what}: {e.Message}");
        // A failed load must leave no half-built objects in the scene.
        Assert.Empty(t.Scene.Roots);
    }

    [Fact]
    public void An_instance_places_and_hides_objects_inside_its_template_and_leaves_the_template_alone()
    {
        using ContentFixture c = Kit().Scene("s", """
            [ { "name": "Moved", "template": "prebaf/screen", "position": [10, 0, 0], "overrides": [
                  { "path": "panel/label", "position": [0, 5, 0], "rotation": [0, 90, 0], "scale": 2 },
                  { "path": "panel/button", "active": false },
                  { "path": "panel/button", "type": "Everything", "Count": 3 } ] },
              { "name": "Plain", "template": "prebaf/screen" },
              { "name": "Hub", "behaviours": [ { "type": "Everything" } ] } ]
            """);
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("s");

        SceneObject moved = t.Scene.Roots.Single(r => r.Name == "Moved");
        Transform label = moved.FindChild("panel/label")!.Transform;
        // The instance stands at x = 10 and the override sets the label's local position to (0, 5,
        // 0), which gives (10, 5, 0) in the world. The scale of 2 applies to all three axes.
        Assert.Equal((new Vec3(10, 5, 0), new Vec3(2)), (label.Position, label.LocalScale));
        Assert.Equal(90, label.EulerAngles.Y, 3);
        SceneObject button = moved.FindChild("panel/button")!;
        Assert.False(button.ActiveSelf);
        // Two overrides share the path "panel/button": the one without a "type" changes the object
        // itself, the one with a type sets a field of that component.
        Assert.Equal(3, button.GetComponent<Everything>()!.Count);
        // Overriding the button must not disturb the references the template set: Anchor still
        // points at this instance's own label.
        Assert.Same(label, button.GetComponent<Everything>()!.Anchor);
        // Plain comes from the same template and stands at the origin, so its label shows the
        // template's unchanged (0, 1, 0).
        Assert.Equal(new Vec3(0, 1, 0), t.Scene.Find("Plain/panel/label")!.Transform.Position);
        Assert.True(t.Scene.Find("Plain/panel/button")!.ActiveSelf);
    }

    /// <summary>
    /// The middle value is a single entry of the overrides array. The object in the message is the
    /// one the path leads to, below the instance's name; when the path leads nowhere, the message
    /// names the instance S itself.
    /// </summary>
    public static TheoryData<string, string, string> BrokenPlacements => new()
    {
        { "a key no placement has", """{ "path": "panel/label", "colour": 1 }""", "object 'S/panel/label', overrides.colour: unknown key" },
        { "nothing to set", """{ "path": "panel/label" }""", "object 'S/panel/label', overrides: the override sets nothing" },
        { "a bad vector", """{ "path": "panel/label", "position": [1, 2] }""", "object 'S/panel/label', overrides.position: expected [x, y, z]" },
        { "not a flag", """{ "path": "panel", "active": "no" }""", "object 'S/panel', overrides.active: expected true or false" },
        { "no such object", """{ "path": "panel/none", "active": false }""", "object 'S', overrides.path: the template has no object at 'panel/none'" },
    };

    [Theory]
    [MemberData(nameof(BrokenPlacements))]
    public void A_broken_placement_names_the_file_the_object_and_the_field(string what, string placement, string expected)
    {
        using ContentFixture c = Kit().Scene("s", $$"""[ { "name": "S", "template": "prebaf/screen", "overrides": [ {{placement}} ] } ]""");
        using var t = new TestEngine(c.Root);
        ContentException e = Assert.Throws<ContentException>(() => t.Engine.LoadFirstScene("s"));
        // The rows leave out the file name, so it is put in front here: a bad override is reported
        // against the scene that wrote it, not the template.
        Assert.True(e.Message.Contains("scenes/s.json: " + expected, StringComparison.Ordinal), $"{what}: {e.Message}");
    }
}
