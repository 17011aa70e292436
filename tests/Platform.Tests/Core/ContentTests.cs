/*
 * Checks loading of scenes and templates from JSON: setting designer fields, resolving references,
 * overriding template instances and reporting errors. It also declares the behaviour and value
 * types that the JSON names, which the kit tests use as well. A test writes content into a
 * ContentFixture, opens a TestEngine on it and reads the resulting objects back. The last test
 * runs the game's real content through the same loader, so a broken game file fails here too.
 */
using Arcstar.Platform.Content;

namespace Arcstar.Platform.Tests.Core;

/// <summary>
/// Content gives a member by name, and the error for an unknown name lists the members in this
/// order, so renaming or reordering them changes an expected message.
/// </summary>
public enum Mood { Calm, Angry }

/// <summary>
/// A plain class and not a behaviour: content fills it from a nested JSON object inside the
/// component that holds it.
/// </summary>
public sealed class Stats
{
    public int Hp;
    public string Label = "";
}

/// <summary>A behaviour with one field of every kind content can set.</summary>
public sealed class Everything : Behaviour
{
    public int Count;
    public float Speed;
    public bool Flag;
    public string Text = "";
    public Mood Mood;
    public Vec3 Offset;
    public Quat Turn = Quat.Identity;
    public Rgba Tint;
    public int[] Numbers = [];
    public List<string> Words = [];
    public SceneObject? Target;
    public SceneObject[] Targets = [];
    public Transform? Anchor;
    public Everything? Peer;
    public Stats? Stats;
    public Template? Spawn;
    /// <summary>
    /// A property, where the values above are fields, and a long: the test's 638000000000000000 is
    /// far outside the range of an int.
    /// </summary>
    public long Ticks { get; set; }

    /// <summary>
    /// Private, so the attribute is what opens it to content; the JSON key is the field's exact
    /// name, underscore included. Hidden lets the test read the result.
    /// </summary>
    [DesignerValue] private float _hidden;
    public float Hidden => _hidden;
}

public class ContentTests
{
    /// <summary>
    /// Target names "hand" relative to the template's root, so each instance has to end up with a
    /// hand of its own.
    /// </summary>
    private const string Hero = """
        { "name": "hero", "tag": "Player", "behaviours": [ { "type": "Everything", "Count": 1, "Target": "hand" } ],
          "children": [ { "name": "hand", "position": [1, 2, 3] } ] }
        """;

    [Fact]
    public void A_scene_sets_every_kind_of_designer_value()
    {
        using var c = new ContentFixture()
            .With("prebaf/hero", Hero)
            .Scene("s", """
                [
                  { "name": "A", "layer": 5, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
                    "behaviours": [ { "type": "Everything", "Count": 7, "Speed": 2.5, "Flag": true, "Text": "hi", "Mood": "Angry",
                      "Offset": [1, 0, -1], "Turn": [0, 180, 0], "Tint": "#FF000080", "Numbers": [1, 2, 3], "Words": ["a", "b"],
                      "Target": "B/C", "Targets": ["A", "B"], "Anchor": "B", "Peer": "B/C", "Stats": { "Hp": 3, "Label": "x" },
                      "Spawn": "prebaf/hero", "Ticks": 638000000000000000, "_hidden": 4 } ] },
                  { "name": "B", "active": false, "children": [ { "name": "C", "behaviours": [ { "type": "Everything" } ] } ] }
                ]
                """);
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("s");
        SceneObject a = t.Scene.Find("A")!;
        Everything e = a.GetComponent<Everything>()!;
        Assert.Equal((5, new Vec3(1, 2, 3), new Vec3(2)), (a.Layer, a.Transform.Position, a.Transform.LocalScale));
        // The angle is compared to three decimals because it comes back through a rotation and may
        // not be exactly 90.
        Assert.Equal(90, a.Transform.EulerAngles.Y, 3);
        Assert.Equal((7, 2.5f, true, "hi", Mood.Angry), (e.Count, e.Speed, e.Flag, e.Text, e.Mood));
        Assert.Equal(new Vec3(1, 0, -1), e.Offset);
        // The last two hex digits are the alpha: 80 hex is 128, and 128 / 255 is about 0.502.
        Assert.Equal(new Rgba(1, 0, 0, 128 / 255f), e.Tint);
        Assert.Equal([1, 2, 3], e.Numbers);
        Assert.Equal(["a", "b"], e.Words);
        // B is inactive in the file, and references to it and to its child must still be filled.
        SceneObject b = t.Scene.Roots.Single(r => r.Name == "B");
        Assert.Same(b.FindChild("C"), e.Target);
        Assert.Equal([a, b], e.Targets);
        // The field's type decides what a path yields: the object itself for Target, its transform
        // for Anchor, its component for Peer.
        Assert.Same(b.Transform, e.Anchor);
        Assert.Same(b.FindChild("C")!.GetComponent<Everything>(), e.Peer);
        Assert.Equal((3, "x"), (e.Stats!.Hp, e.Stats.Label));
        Assert.Equal("prebaf/hero", e.Spawn!.ResourcePath);
        Assert.Equal(638000000000000000, e.Ticks);
        Assert.Equal(4, e.Hidden);
    }

    [Fact]
    public void Template_instances_are_independent_and_resolve_their_own_paths()
    {
        using var c = new ContentFixture().With("prebaf/hero", Hero);
        using var t = new TestEngine(c.Root);
        Template hero = t.Engine.Content.LoadTemplate("prebaf/hero")!;
        SceneObject parent = t.Create("Stage");
        SceneObject one = t.Scene.Instantiate(hero, new Vec3(10, 0, 0), Quat.Identity, parent.Transform);
        SceneObject two = t.Scene.Instantiate(hero, new Vec3(-10, 0, 0), Quat.Identity);
        Everything e1 = one.GetComponent<Everything>()!, e2 = two.GetComponent<Everything>()!;
        Assert.Same(one.FindChild("hand"), e1.Target);
        Assert.Same(two.FindChild("hand"), e2.Target);
        // The instance stands at x = 10 under Stage, and the hand's own offset of (1, 2, 3) adds
        // up to (11, 2, 3).
        Assert.Equal(new Vec3(11, 2, 3), e1.Target!.Transform.Position);
        Assert.Same(parent.Transform, one.Transform.Parent);
        Assert.Equal("Player", two.Tag);
    }

    [Fact]
    public void An_instance_in_a_scene_overrides_the_template_and_its_arrays_are_its_own()
    {
        using var c = new ContentFixture()
            .With("prebaf/hero", Hero)
            .Scene("s", """
                [ { "name": "H1", "template": "prebaf/hero", "position": [5, 0, 0],
                    "overrides": [ { "type": "Everything", "Count": 9, "Numbers": [4] } ] },
                  { "template": "prebaf/hero" } ]
                """);
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("s");
        Everything h1 = t.Scene.Find("H1")!.GetComponent<Everything>()!;
        // The second instance gives no name, so it takes the template root's name, "hero".
        Everything h2 = t.Scene.Find("hero")!.GetComponent<Everything>()!;
        // The override changes H1 alone; the other instance keeps the template's Count of 1.
        Assert.Equal((9, 1), (h1.Count, h2.Count));
        Assert.Equal([4], h1.Numbers);
        // The override does not mention Target, so the template's reference must survive and lead
        // to H1's own hand.
        Assert.Same(t.Scene.Find("H1")!.FindChild("hand"), h1.Target);
        Assert.NotSame(h1.Numbers, h2.Numbers);
    }

    public static TheoryData<string, string, string> BrokenScenes => new()
    {
        { "unknown behaviour", """[ { "name": "A", "behaviours": [ { "type": "Nope" } ] } ]""", "scenes/s.json: object 'A', behaviours: unknown component type 'Nope'" },
        { "unknown field", """[ { "name": "A", "behaviours": [ { "type": "Everything", "Cuont": 1 } ] } ]""", "object 'A', Everything.Cuont: Everything has no settable field 'Cuont'" },
        { "wrong type", """[ { "name": "A", "children": [ { "name": "B", "behaviours": [ { "type": "Everything", "Count": "many" } ] } ] } ]""", "object 'A/B', Everything.Count: expected a number, found the string \"many\"" },
        { "fraction for an integer", """[ { "name": "A", "behaviours": [ { "type": "Everything", "Count": 1.5 } ] } ]""", "Everything.Count: expected a whole number, found 1.5" },
        { "bad enum", """[ { "name": "A", "behaviours": [ { "type": "Everything", "Mood": "Sad" } ] } ]""", "Everything.Mood: 'Sad' is not one of Mood: Calm, Angry" },
        { "missing reference", """[ { "name": "A", "behaviours": [ { "type": "Everything", "Target": "B/C" } ] } ]""", "object 'A', Everything.Target: no object at path 'B/C' in this file" },
        { "reference without the component", """[ { "name": "A", "behaviours": [ { "type": "Everything", "Peer": "B" } ] }, { "name": "B" } ]""", "object 'A', Everything.Peer: object 'B' has no Everything" },
        { "missing template", """[ { "name": "A", "template": "prebaf/none" } ]""", "object 'A', template: no template at resource path 'prebaf/none'" },
        { "missing asset field", """[ { "name": "A", "behaviours": [ { "type": "Everything", "Spawn": "prebaf/none" } ] } ]""", "Everything.Spawn: no Template at resource path 'prebaf/none'" },
        { "unknown object key", """[ { "name": "A", "colour": 1 } ]""", "object 'A', colour: unknown key" },
        { "bad vector", """[ { "name": "A", "position": [1, 2] } ]""", "object 'A', position: expected [x, y, z]" },
        { "not JSON", """[ { "name": "A", } ,, ]""", "scenes/s.json: not valid JSON (line 1" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void Broken_content_names_the_file_the_object_and_the_field(string what, string objects, string expected)
    {
        using var c = new ContentFixture().Scene("s", objects);
        using var t = new TestEngine(c.Root);
        ContentException e = Assert.Throws<ContentException>(() => t.Engine.LoadFirstScene("s"));
        // The label leads the failure text so that the failing row can be told apart, and the real
        // message follows it.
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{what}: {e.Message}");
        // Loading is all or nothing: after an error the scene has no roots.
        Assert.Empty(t.Scene.Roots);
    }

    [Fact]
    public void A_template_that_contains_itself_is_refused()
    {
        using var c = new ContentFixture().With("prebaf/loop", """{ "name": "loop", "children": [ { "template": "prebaf/loop" } ] }""");
        using var t = new TestEngine(c.Root);
        // The template is refused while loading, before anything is instantiated; expanding a
        // child that is its own parent would have no end.
        ContentException e = Assert.Throws<ContentException>(() => t.Engine.Content.LoadTemplate("prebaf/loop"));
        Assert.Contains("contains an instance of itself", e.Message);
    }

    [Fact]
    public void A_template_may_refer_to_itself_as_a_field()
    {
        using var c = new ContentFixture().With("prebaf/self", """{ "name": "self", "behaviours": [ { "type": "Everything", "Spawn": "prebaf/self" } ] }""");
        using var t = new TestEngine(c.Root);
        Template self = t.Engine.Content.LoadTemplate("prebaf/self")!;
        // A field holds a reference to a template and does not expand it, so the cycle is
        // harmless. Spawn must be the very object LoadTemplate returned, not a second copy.
        Assert.Same(self, t.Scene.Instantiate(self).GetComponent<Everything>()!.Spawn);
    }

    /// <summary>
    /// The check and FileOf have to agree: a path the check rejects must also make FileOf throw.
    /// "prebaf/../../x" goes down one folder and up two, which ends above the content root although
    /// it starts inside.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("prebaf/../../x")]
    [InlineData("")]
    public void Resource_paths_cannot_leave_the_content_folder(string path)
    {
        using var t = new TestEngine();
        Assert.False(ContentStore.IsSafeResourcePath(path));
        Assert.Throws<ContentException>(() => t.Engine.Content.FileOf(path));
    }

    [Fact]
    public void Every_scene_and_template_of_the_game_loads()
    {
        // The game's and the galleries' assemblies are passed in so that the component types named
        // in their content can be found.
        using var t = new TestEngine(ContentFixture.Game, assemblies: [Arcstar.Game.GameAssembly.Assembly, Arcstar.Galleries.GalleryAssembly.Assembly]);
        foreach (string file in Directory.EnumerateFiles(ContentFixture.Game, "*.json", SearchOption.AllDirectories))
        {
            // Turns a file path into a resource path: a file scenes/x.json becomes "scenes/x" on
            // either kind of path separator, and the scene branch then cuts it down to "x".
            string rel = Path.GetRelativePath(ContentFixture.Game, file).Replace('\\', '/')[..^".json".Length];
            if (rel.StartsWith("scenes/", StringComparison.Ordinal))
            {
                // The catalogue lies among the scenes but is not loaded as one; the check after
                // the loop covers it. One engine loads the scenes one after another.
                if (rel != "scenes/catalogue") t.Engine.LoadFirstScene(rel["scenes/".Length..]);
            }
            else if (rel.StartsWith("prebaf/", StringComparison.Ordinal) || rel.StartsWith("VFX/", StringComparison.Ordinal))
            {
                // Template files are loaded but not instantiated. JSON files outside the three
                // folders named here are passed over.
                Assert.NotNull(t.Engine.Content.LoadTemplate(rel));
            }
        }
        Assert.NotEqual(0, t.Engine.Content.Catalogue.Count);
    }
}
