/*
 * Checks the character models, their bones and the meshes that skin them, mostly against the
 * game's real content, so an edit to a model or skin file can fail here without a code change.
 * Those tests open a TestEngine on the game's content folder, instantiate templates through Build,
 * and look bones up by the paths BoneNames gives. The last two tests work on made-up input
 * instead: a figure with a single bone, and broken skin files in a temporary folder. Each test
 * makes its own engine or store, so swapping a mesh in one can't affect another.
 */
using Arcstar.Platform.Animation;
using Arcstar.Platform.Content;
using Arcstar.Platform.Rendering;

namespace Arcstar.Platform.Tests.Animation;

/// <summary>The mannequin models and skins of the game's content, built as the game builds them.</summary>
public class RigTests
{
    public static TheoryData<string> Models => new()
    {
        "models/hero", "models/hero_2", "models/hero_3", "models/enemy", "models/enemy_shield", "models/civilian", "models/civilian_yellow", "models/boss",
    };

    /// <summary>
    /// Figures stand at the origin without rotation, so the world heights measured on them can be
    /// compared directly.
    /// </summary>
    private static SceneObject Build(TestEngine t, string model) =>
        t.Scene.Instantiate(t.Engine.Content.LoadTemplate(model)!, Vec3.Zero, Quat.Identity);

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_model_has_every_bone_with_a_body_part_and_one_skinned_mesh_over_them(string model)
    {
        using var t = new TestEngine(ContentFixture.Game);
        SceneObject figure = Build(t, model);
        foreach (string bone in BoneNames.All)
        {
            // The lookup uses the full path, so a bone that exists under the wrong parent fails
            // just as a missing one does.
            Transform? b = figure.Transform.Find(BoneNames.PathOf(bone));
            Assert.True(b is not null, $"{model} lacks {BoneNames.PathOf(bone)}");
            Bone part = b!.Object.GetComponent<Bone>()!;
            Assert.True(part.Size.X > 0 && part.Size.Y > 0, $"{model}/{bone} has no size");
        }
        SkinnedMeshRenderer r = Assert.Single(figure.GetComponentsInChildren<SkinnedMeshRenderer>());
        Assert.NotNull(r.SharedMesh);
        Assert.All(r.Bones, b => Assert.NotNull(b));
        Assert.NotNull(figure.GetComponent<Animator>()?.Controller);
        // A few frames are run before the log is read, so that problems reported only while the
        // figure is updated are caught too. A line at any level but Info fails the model.
        t.Step(5);
        Assert.DoesNotContain(t.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// Gives the world height of the top of the head: the centre of the head's part plus half its
    /// height, taken from the bone's space to the world's. A part 0.3 high and centred on its bone
    /// would put the point 0.15 above it, before any scaling.
    /// </summary>
    private static float Height(TestEngine t, string model)
    {
        SceneObject f = Build(t, model);
        Transform head = f.Transform.Find(BoneNames.PathOf(BoneNames.Head))!;
        Bone part = head.Object.GetComponent<Bone>()!;
        return head.TransformPoint(part.Center + new Vec3(0, part.Size.Y / 2, 0)).Y;
    }

    [Fact]
    public void The_builds_differ_and_the_boss_is_about_twice_an_enemy()
    {
        using var t = new TestEngine(ContentFixture.Game);
        float hero = Height(t, "models/hero"), hero2 = Height(t, "models/hero_2"), hero3 = Height(t, "models/hero_3");
        float enemy = Height(t, "models/enemy"), boss = Height(t, "models/boss");
        // Neighbouring builds must differ by more than 0.1 in height, in the order hero_2, hero,
        // hero_3.
        Assert.True(hero3 > hero + 0.1f && hero > hero2 + 0.1f, $"heights {hero2}, {hero}, {hero3}");
        Assert.InRange(boss / enemy, 1.8f, 2.2f);
    }

    [Fact]
    public void Held_props_move_under_their_hands_and_stay_reachable_by_reference()
    {
        using var t = new TestEngine(ContentFixture.Game);
        SceneObject enemy = Build(t, "models/enemy_shield");
        SceneObject hero = Build(t, "models/hero");
        // A missing shield makes the whole chain null, which fails the comparison with hand_l
        // instead of throwing.
        Assert.Equal("hand_l", enemy.Transform.Find(BoneNames.PathOf(BoneNames.HandLeft) + "/shield")?.Parent?.Object.Name);
        Assert.NotNull(enemy.Transform.Find(BoneNames.PathOf(BoneNames.HandRight) + "/sword"));
        Assert.NotNull(hero.Transform.Find(BoneNames.PathOf(BoneNames.HandRight) + "/hammer"));
    }

    [Fact]
    public void Each_of_the_twelve_skins_is_a_mesh_of_its_characters_build()
    {
        using var t = new TestEngine(ContentFixture.Game);
        // Meshes are compared by reference, so the set finds two skins that share one Mesh object,
        // whatever the meshes contain.
        var seen = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        for (int k = 0; k < 12; k++)
        {
            CharacterSkin skin = t.Engine.Content.LoadAsset<CharacterSkin>($"models/skins/skin_{k}")!;
            // Skin 0 uses the hero rig, 1 and 7 use hero_3, and the other nine use hero_2. A
            // change of a skin's rig in content has to be matched here.
            string expected = k == 0 ? "models/hero" : k is 1 or 7 ? "models/hero_3" : "models/hero_2";
            Assert.Equal(expected, skin.Rig);
            // The same path loads as a CharacterSkin or as a Mesh, depending on the type asked
            // for, and both routes must lead to one shared mesh.
            Mesh mesh = t.Engine.Content.LoadAsset<Mesh>($"models/skins/skin_{k}")!;
            Assert.True(mesh.IsSkinned);
            Assert.Same(mesh, skin.GetMesh(t.Engine.Content));
            Assert.True(seen.Add(mesh));
            Assert.True(mesh.TriangleCount < 1400, $"skin {k}: {mesh.TriangleCount} triangles is past the figure budget");
        }
    }

    [Fact]
    public void The_mesh_of_a_skinned_renderer_can_be_swapped_for_another_skin_of_the_same_build()
    {
        using var t = new TestEngine(ContentFixture.Game);
        SceneObject hero = Build(t, "models/hero_2");
        SkinnedMeshRenderer r = hero.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Mesh before = r.SharedMesh!;
        // The bones are copied before the swap, so the comparison below doesn't depend on what the
        // renderer does with its own list.
        Transform?[] bonesBefore = [.. r.Bones];
        Mesh skin4 = t.Engine.Content.LoadAsset<Mesh>("models/skins/skin_4")!;
        r.SharedMesh = skin4;
        Assert.Same(skin4, r.SharedMesh);
        Assert.NotSame(before, skin4);
        Assert.Equal(skin4.BoneNames!.Length, r.Bones.Count);
        // The new mesh must be bound to transforms the figure already had, or it wouldn't follow
        // the same skeleton.
        foreach (Transform? b in r.Bones) Assert.Contains(b, bonesBefore);
        Assert.Throws<ArgumentException>(() => r.SharedMesh = Primitives.Box);
    }

    [Fact]
    public void A_skin_on_a_figure_lacking_a_bone_draws_those_parts_with_the_figure_and_warns()
    {
        using var t = new TestEngine(ContentFixture.Game);
        SceneObject figure = t.Create("figure");
        figure.Transform.LocalPosition = new Vec3(5, 0, 0);
        // Only hips exists under the figure, so the other bones the enemy mesh names can't be
        // found.
        t.Create("hips", figure.Transform);
        SkinnedMeshRenderer r = figure.AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = t.Engine.Content.LoadAsset<Mesh>("models/skins/enemy");
        ReadOnlySpan<Matrix4x4> m = r.BoneMatrices();
        Assert.Equal(17, m.Length);
        // The matrix for the missing head carries the figure's own position, x = 5, so those parts
        // move with the figure instead of staying at the world's origin.
        Assert.Equal(new Vec3(5, 0, 0), m[Array.IndexOf(r.SharedMesh!.BoneNames!, "head")].Translation);
        Assert.Contains(t.Lines, l => l.Line.Contains("needs a bone 'head'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second value is text the message must contain: a field path where one field is wrong, or
    /// a phrase where the trouble lies in a combination or a reference. The rig models/r has just a
    /// head, which is why a part on tail is refused.
    /// </summary>
    public static TheoryData<string, string> BrokenSkins => new()
    {
        { """{ "colors": {} }""", "rig" },
        { """{ "rig": "models/r", "colors": { "skn": "#fff" } }""", "colors.skn" },
        { """{ "rig": "models/r", "parts": [ { "shape": "box" } ] }""", "parts[0].bone" },
        { """{ "rig": "models/r", "parts": [ { "bone": "head", "shape": "torus" } ] }""", "parts[0].shape" },
        { """{ "rig": "models/r", "parts": [ { "bone": "head" } ] }""", "either a shape or a mesh" },
        { """{ "rig": "models/r", "parts": [ { "bone": "tail", "shape": "box" } ] }""", "no bone 'tail'" },
        { """{ "rig": "models/nothing" }""", "no template" },
    };

    [Theory]
    [MemberData(nameof(BrokenSkins))]
    public void A_broken_skin_names_its_file_and_field(string json, string expected)
    {
        using var c = new ContentFixture()
            .With("models/r", """{ "name": "r", "children": [ { "name": "head", "behaviours": [ { "type": "Bone", "Size": [0.3, 0.3, 0.3] } ] } ] }""")
            .With("models/skins/bad", json);
        var registry = new ComponentRegistry();
        // The rig's template names its Bone component as text, so the registry must know the
        // assembly that holds the type before the store can load it.
        registry.AddAssembly(typeof(Bone).Assembly);
        var store = new ContentStore(c.Root, registry);
        var e = Assert.Throws<ContentException>(() => store.LoadAsset<Mesh>("models/skins/bad"));
        Assert.Contains("bad.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
