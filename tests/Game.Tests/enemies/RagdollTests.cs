/*
 * Checks the change from an animated figure to a physical ragdoll, and the rig that gives a
 * mannequin its bodies, colliders and joints. The first test uses a hand-built figure with two
 * bones to pin down what the switch does to bodies, constraints and velocities. The others use
 * model templates: they compare the generated rig with the bone data, let a killed enemy fall onto
 * a floor, and build a rig from an enemy template. Rigs are expected to be kinematic until the
 * figure dies or the switch is thrown.
 */
using Arcstar.Platform.Animation;
using Arcstar.Platform.Physics;

namespace Arcstar.Game.Tests.Enemies;

public class RagdollTests
{
    /// <summary>A figure with its animator and capsule, and two bones with bodies, one freezing its rotation.</summary>
    private static (SceneObject Figure, RigidBody[] Bones) Figure(TestEngine t)
    {
        // The second bone hangs from the first, since parent moves on in the loop, so its local y
        // of 0.6 adds to the first bone's 1. RagdollController is added last, when both bones
        // already have their bodies.
        SceneObject figure = t.Create("figure");
        figure.AddComponent<Animator>();
        figure.AddComponent<CapsuleCollider>();
        var bones = new RigidBody[2];
        Transform parent = figure.Transform;
        for (int i = 0; i < 2; i++)
        {
            SceneObject bone = t.Create("bone" + i, parent);
            bone.Transform.LocalPosition = new Vec3(0, 1 - 0.4f * i, 0);
            bone.AddComponent<BoxCollider>().Size = new Vec3(0.2f, 0.3f, 0.2f);
            bones[i] = bone.AddComponent<RigidBody>();
            parent = bone.Transform;
        }
        bones[1].Constraints = RigidBodyConstraints.FreezeRotation;
        figure.AddComponent<RagdollController>();
        return (figure, bones);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_switch_frees_the_bones_with_or_without_their_motion_and_turns_the_capsule_off_for_good(bool cleanPhiz)
    {
        using var t = new TestEngine(assemblies: [GameAssembly.Assembly]);
        (SceneObject figure, RigidBody[] bones) = Figure(t);
        t.Step();
        // The fixture never sets IsKinematic itself; the bones are expected to be held this way
        // after the first step.
        Assert.All(bones, b => Assert.True(b.IsKinematic));
        Assert.True(figure.GetComponent<CapsuleCollider>()!.Enabled);

        // Carried along by the walking figure, the bones move with it at 2.5 units a second.
        for (int i = 0; i < 5; i++)
        {
            // 0.05 units in a frame of 0.02 seconds gives the 2.5 units a second expected of the
            // freed bones below.
            figure.Transform.Position += new Vec3(0.05f, 0, 0);
            t.Engine.Frame(0.02f);
        }
        var ragdoll = figure.GetComponent<RagdollController>()!;
        ragdoll.EnablePhysics(cleanPhiz);
        // The second call must change nothing: the velocities and constraints checked below have
        // to survive a repeated switch.
        ragdoll.EnablePhysics(cleanPhiz);

        Assert.All(bones, b => Assert.False(b.IsKinematic));
        Assert.False(figure.GetComponent<CapsuleCollider>()!.Enabled || figure.GetComponent<Animator>()!.Enabled);
        // With cleanPhiz the bones lose their constraints and start from rest; without it they
        // keep the frozen rotation and the walking speed.
        Assert.Equal(cleanPhiz ? RigidBodyConstraints.None : RigidBodyConstraints.FreezeRotation, bones[1].Constraints);
        t.Engine.Frame(0.02f);
        // Only x is compared, to two decimals, because gravity already acts on y during this
        // frame.
        Assert.All(bones, b => Assert.Equal(cleanPhiz ? 0f : 2.5f, b.Velocity.X, 2));
        Assert.Empty(t.Engine.Errors);
    }

    /// <summary>
    /// The rig is added after the template is instantiated, so the bones it works from are already
    /// in the hierarchy. The figure starts half a unit above y 0.
    /// </summary>
    private static SceneObject Mannequin(TestEngine t, string model = "models/enemy")
    {
        SceneObject figure = t.Scene.Instantiate(t.Engine.Content.LoadTemplate(model)!, new Vec3(0, 0.5f, 0), Quat.Identity);
        figure.AddComponent<RagdollRig>();
        return figure;
    }

    /// <summary>
    /// The bones expected to carry a body. Their order does not matter, as both sides are sorted
    /// before comparing, but membership does: the joint check passes over ancestors that are not
    /// listed here.
    /// </summary>
    private static readonly string[] Bodied =
    [
        BoneNames.Hips, BoneNames.Chest, BoneNames.Head, BoneNames.UpperArmLeft, BoneNames.LowerArmLeft, BoneNames.UpperArmRight,
        BoneNames.LowerArmRight, BoneNames.UpperLegLeft, BoneNames.LowerLegLeft, BoneNames.UpperLegRight, BoneNames.LowerLegRight,
    ];

    [Theory]
    [InlineData("models/enemy")]
    [InlineData("models/hero")]
    [InlineData("models/boss")]
    public void A_mannequin_gets_eleven_kinematic_bodies_shaped_by_its_bones_each_jointed_to_the_nearest_bodied_ancestor(string model)
    {
        using var t = new TestEngine(ContentFixture.Game, assemblies: [GameAssembly.Assembly]);
        SceneObject figure = Mannequin(t, model);

        RigidBody[] bodies = figure.GetComponentsInChildren<RigidBody>();
        // Comparing sorted names catches a missing, an extra and a doubled body alike.
        Assert.Equal(Bodied.Order(), bodies.Select(b => b.Object.Name).Order());
        Assert.All(bodies, b => Assert.True(b.IsKinematic));
        Assert.Same(figure.Transform.Find(BoneNames.PathOf(BoneNames.Hips))!.Object.GetComponent<RigidBody>(), figure.GetComponent<RagdollRig>()!.Hips);
        foreach (RigidBody body in bodies)
        {
            Bone bone = body.GetComponent<Bone>()!;
            Collider collider = Assert.Single(body.Object.GetComponents<Collider>());
            // The shape is matched through the collider's type name, so a bone of shape Box must
            // have a BoxCollider, centred where the bone says.
            Assert.Equal((bone.Shape.ToString(), bone.Center), (collider.GetType().Name.Replace("Collider", ""), collider.Center));
            BallSocketJoint? joint = body.GetComponent<BallSocketJoint>();
            // The hips are the root of the ragdoll, so they have no body to hang from and must
            // have no joint.
            if (body.Object.Name == BoneNames.Hips)
            {
                Assert.Null(joint);
                continue;
            }
            // Climbs from the bone's direct parent until it reaches a bodied one. This ends only
            // because each listed bone other than the hips has a listed ancestor.
            string? parent = BoneNames.ParentOf(body.Object.Name);
            while (!Bodied.Contains(parent)) parent = BoneNames.ParentOf(parent!);
            Assert.Equal(parent, joint!.ConnectedBody!.Object.Name);
        }
    }

    [Fact]
    public void A_dead_enemy_on_a_mannequin_falls_as_one_ragdoll_thrown_from_its_hips()
    {
        using var t = new TestEngine(ContentFixture.Game, assemblies: [GameAssembly.Assembly]);
        SceneObject floor = t.Create("floor");
        // The box is 1 thick and centred at -0.5, which puts the floor's surface at y 0, the level
        // the height checks below rely on.
        floor.Transform.Position = new Vec3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vec3(40, 1, 40);
        SceneObject figure = Mannequin(t);
        CapsuleCollider capsule = figure.AddComponent<CapsuleCollider>();
        capsule.Height = 1.8f;
        capsule.Center = new Vec3(0, 0.9f, 0);
        figure.AddComponent<RagdollController>();
        Enemy enemy = figure.AddComponent<Enemy>();
        enemy.EnemyType = EnemyType.Stationary;
        t.Step(2);

        Transform hips = figure.Transform.Find(BoneNames.PathOf(BoneNames.Hips))!;
        // Taken while the figure still stands, so that the joints can be compared with their own
        // undisturbed positions after the fall.
        var rest = figure.GetComponentsInChildren<BallSocketJoint>().ToDictionary(j => j, j => Gap(j));
        // The blow points along positive z, so both the hips' first velocity and their final
        // displacement are looked for on that axis.
        enemy.AddDamage(new Vec3(0, 0, 1), 1, ShurikenKind.Standard, false);
        t.Engine.Frame(0.02f);
        // Read one frame after the death, before contact with the floor can slow the hips.
        Assert.True(hips.Object.GetComponent<RigidBody>()!.Velocity.Z > 1, "the death impulse lands on the rig's hips");
        t.StepSeconds(3);

        Assert.True(hips.Position.Y < 0.5f && hips.Position.Z > 0.5f, $"hips at {hips.Position}");
        // The margin of 0.05 allows a bone to sink slightly into the floor. The finite check
        // catches a simulation that has blown up, where a position becomes NaN or infinite.
        foreach (Transform bone in figure.GetComponentsInChildren<RigidBody>().Select(b => b.Transform))
            Assert.True(bone.Position.Y > -0.05f && float.IsFinite(bone.Position.X), $"{bone.Object.Name} at {bone.Position}");
        // Every joint still holds its bone at the same point of its parent.
        foreach ((BallSocketJoint joint, Vec3 gap) in rest)
            Assert.True(Vec3.Distance(gap, Gap(joint)) < 0.05f, $"{joint.Object.Name} drifted from {gap} to {Gap(joint)}");
    }

    /// <summary>Where a joint's bone sits in the frame of the body it hangs from.</summary>
    private static Vec3 Gap(BallSocketJoint joint) => joint.ConnectedBody!.Transform.InverseTransformPoint(joint.Transform.Position);

    [Fact]
    public void A_rig_named_in_an_enemy_template_is_built_when_the_enemy_is_made_and_gives_the_enemy_its_hips()
    {
        // RagdollRig is listed ahead of the controller and the enemy, and the enemy must end up
        // holding the hips body that the rig made.
        using var c = new ContentFixture().With("prebaf/enemy_rigged", """
            { "name": "enemy", "tag": "StopFly", "template": "models/enemy",
              "behaviours": [ { "type": "RagdollRig" }, { "type": "CapsuleCollider", "Height": 1.8, "Center": [0, 0.9, 0] },
                { "type": "RagdollController" }, { "type": "Enemy", "EnemyType": "Stationary" } ] }
            """);
        // This fixture has a content root of its own, so the models that the template refers to
        // have to be copied into it before the engine loads them.
        CopyDirectory(Path.Combine(ContentFixture.Game, "models"), Path.Combine(c.Root, "models"));
        using var t = new TestEngine(c.Root, assemblies: [GameAssembly.Assembly]);
        SceneObject enemy = t.Scene.Instantiate(t.Engine.Content.LoadTemplate("prebaf/enemy_rigged")!, new Vec3(0, 0, 5), Quat.Identity);
        t.Step();

        RigidBody hips = figureHips(enemy);
        Assert.Equal(11, enemy.GetComponentsInChildren<RigidBody>().Length);
        Assert.Same(hips, enemy.GetComponent<Enemy>()!.HipsBody);
        Assert.True(hips.IsKinematic && enemy.GetComponent<CapsuleCollider>()!.Enabled);

        static RigidBody figureHips(SceneObject e) => e.Transform.Find(BoneNames.PathOf(BoneNames.Hips))!.Object.GetComponent<RigidBody>()!;
    }

    /// <summary>
    /// Keeps the subfolder layout by joining each file's relative path to the target, creating its
    /// folder first because File.Copy does not. A file already present at the target makes the copy
    /// throw.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
